using Runnel.Engine;
using Runnel.Engine.Nrbf;
using Runnel.Game;

namespace Runnel.Tests.Game.Save;

/// <summary>
/// A temporary data folder in which the save data can be started again and again, as at successive launches,
/// with the clock fixed so that set-aside file names are known.
/// </summary>
public sealed class SaveFolder : IDisposable
{
    public static readonly DateTime Now = new(2026, 12, 23, 10, 15, 0);
    public const string Stamp = "20261223-101500";

    public string dir { get; } = Path.Combine(Path.GetTempPath(), "runnel-save-" + Guid.NewGuid().ToString("N"));
    public Scene scene { get; private set; } = null!;

    public SaveFolder() => Directory.CreateDirectory(dir);

    public string mainPath => Path.Combine(dir, "MainData.dat");
    public string characterPath => Path.Combine(dir, "CharacterData.dat");

    /// <summary>A new scene over the folder with its save-data controller created, not yet started up.</summary>
    public DataControl Create(string pathMainData = "/MainData.dat", string pathCharacterData = "/CharacterData.dat")
    {
        scene = new Scene(new SceneOptions { dataPath = dir, assetsPath = dir, recordLog = true, clock = () => Now });
        var dc = scene.CreateObject("DataControl").AddComponent<DataControl>();
        dc.pathMainData = pathMainData;
        dc.pathCharacterData = pathCharacterData;
        scene.Begin();
        return dc;
    }

    /// <summary>A launch: the controller is created and runs its start-up.</summary>
    public DataControl Start()
    {
        var dc = Create();
        dc.InitializeDataControl();
        return dc;
    }

    public IReadOnlyList<string> log => scene.debug.lines;

    public void WriteMain(MainData data)
    {
        using var f = File.Create(mainPath);
        NrbfWriter.WriteObject(f, data, GameIdentity.RecordLibrary);
    }

    public void WriteCharacters(List<CharacterData> list)
    {
        using var f = File.Create(characterPath);
        NrbfWriter.WriteList(f, list, GameIdentity.RecordLibrary);
    }

    public MainData ReadMain()
    {
        using var f = File.OpenRead(mainPath);
        return NrbfReader.ReadObject<MainData>(f);
    }

    public List<CharacterData> ReadCharacters()
    {
        using var f = File.OpenRead(characterPath);
        return NrbfReader.ReadList<CharacterData>(f);
    }

    public static int[] Fields(MainData m) => [m.currentCharacter, m.currentLevel, m.coins, m.progress, m.cobs];

    /// <summary>The unlocked flags as a string of 0s and 1s, position 0 first: easy to read in a table.</summary>
    public static string Unlocked(List<CharacterData> list) => string.Concat(list.Select(c => c.unlocked ? '1' : '0'));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
