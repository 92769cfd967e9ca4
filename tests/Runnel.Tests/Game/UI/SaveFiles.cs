using Runnel.Engine.Nrbf;
using Runnel.Game;

namespace Runnel.Tests.Game.UI;

/// <summary>
/// A temporary data folder with save files written before the game starts on it, read back afterwards to see what
/// the game wrote.
/// </summary>
public sealed class SaveFiles : IDisposable
{
    public SaveFiles(MainData? main = null, List<CharacterData>? characters = null)
    {
        Directory.CreateDirectory(dir);
        if (main != null)
        {
            using var f = File.Create(mainPath);
            NrbfWriter.WriteObject(f, main, Runnel.Game.GameIdentity.RecordLibrary);
        }
        if (characters != null)
        {
            using var f = File.Create(characterPath);
            NrbfWriter.WriteList(f, characters, Runnel.Game.GameIdentity.RecordLibrary);
        }
    }

    public string dir { get; } = Path.Combine(Path.GetTempPath(), "runnel-ui-" + Guid.NewGuid().ToString("N"));
    public string mainPath => Path.Combine(dir, "MainData.dat");
    public string characterPath => Path.Combine(dir, "CharacterData.dat");

    /// <summary>
    /// <paramref name="count"/> character records as the game's table has them (13 on, the advertisement ones, are
    /// priced 0), character i costing i × 100, unlocked where <paramref name="unlocked"/> has a 1 (else only the first).
    /// </summary>
    public static List<CharacterData> Characters(string? unlocked = null, int count = 20)
    {
        var list = new List<CharacterData>();
        for (int i = 0; i < count; i++)
        {
            bool ad = i >= 13;
            list.Add(new CharacterData(0, unlocked != null ? unlocked[i] == '1' : i == 0, ad, ad ? 0 : i * 100));
        }
        return list;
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

    /// <summary>Both save files' bytes, to prove that something wrote nothing.</summary>
    public (byte[] main, byte[] characters) Bytes() => (File.ReadAllBytes(mainPath), File.ReadAllBytes(characterPath));

    public void AssertUnchanged((byte[] main, byte[] characters) before)
    {
        var now = Bytes();
        Assert.Equal(before.main, now.main);
        Assert.Equal(before.characters, now.characters);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public static class GameRigSounds
{
    /// <summary>The names of the clips played since the last call.</summary>
    public static string[] TakeSounds(this GameRig rig)
    {
        var names = rig.scene.audio.recorded.Select(s => s.clip).ToArray();
        rig.scene.audio.ClearRecorded();
        return names;
    }

    /// <summary>A tap in the middle of the screen, where the full-screen lesson panels catch it; runs its frames.</summary>
    public static void TapScreen(this GameRig rig)
    {
        rig.host.Tap(rig.host.frame);
        rig.host.RunFrames(2);
    }
}
