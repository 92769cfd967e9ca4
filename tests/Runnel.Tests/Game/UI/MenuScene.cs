/*
 * Builds a small headless copy of the game's menus over a data folder, so that tests can click
 * through them and check the saves and sounds that result. The constructor wires the objects by
 * hand, begins the scene, sets the static instances and then initialises the save data; Boot loads
 * the interface elements as a separate step. Tests then advance frames through Click or RunUntil
 * and look at the panels, the recorded clips or the files on disk. The static helpers write saves
 * without needing a scene, so a folder can be filled before one is built over it.
 */
using Runnel.Engine;
using Runnel.Engine.Nrbf;
using Runnel.Game;

namespace Runnel.Tests.Game.UI;

/// <summary>
/// The few objects around the run in a headless scene over a data folder: the save data, the interface's main menu,
/// character select, message and options panels, the sound manager and the advertising behaviour on the game
/// controller's object. A second one over the same folder is the next launch of the game.
/// </summary>
public sealed class MenuScene : IDisposable
{
    /// <summary>
    /// Buttons and cost labels share this size and the same index, 0 to 21, while the portraits
    /// built in the constructor run only from 0 to 19.
    /// </summary>
    public const int ButtonCount = 22;

    /// <summary>
    /// True only when no folder was passed in. A second scene given the first one's dir therefore
    /// leaves it on disk, and disposing the first removes it for both.
    /// </summary>
    readonly bool _ownsFolder;

    public MenuScene(string? dataPath = null, Func<Scene, IAdService>? ads = null,
        RuntimePlatform platform = RuntimePlatform.Headless, Action<MenuScene>? beforeBoot = null)
    {
        _ownsFolder = dataPath == null;
        dir = dataPath ?? Path.Combine(Path.GetTempPath(), "runnel-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Only dir and the two paths derived from it are usable in this callback: the scene, host
        // and components are still null here. It is the place to write save files into a folder
        // this scene creates itself.
        beforeBoot?.Invoke(this);
        scene = new Scene(new SceneOptions
        {
            dataPath = dir,
            assetsPath = RepoPaths.Assets,
            recordLog = true,
            platform = platform,
            clock = () => new DateTime(2026, 12, 23, 10, 15, 0),
            ads = ads,
        });
        host = new HeadlessHost(scene);

        data = scene.CreateObject("DataControl").AddComponent<DataControl>();

        var control = scene.CreateObject("GameControl");
        game = control.AddComponent<GameControl>();
        // The controller's own start-up (pools, save data, boot) is not part of these scenes.
        game.enabled = false;
        ads_ = control.AddComponent<AdMediation>();
        ads_.gameIDAndroid = "game-android";
        ads_.gameIdIOS = "game-ios";
        ads_.rewardAndroidAd = "reward-android";
        ads_.rewardIosAd = "reward-ios";
        ads_.rewardDesktopAd = "reward-desktop";

        var soundObject = scene.CreateObject("SoundManager");
        sound = soundObject.AddComponent<SoundManager>();
        sound.audSource = soundObject.AddComponent<AudioSource>();
        sound.coinCollect = Clip("coinCollect");
        sound.jump = Clip("jump");
        sound.land = Clip("land");
        sound.winSound = Clip("winSound");
        sound.spring = Clip("spring");
        sound.splash = Clip("splash");
        sound.squish = Clip("squish");
        sound.enemyHit = Clip("enemyHit");
        sound.wallHit = Clip("wallHit");
        sound.UIClick = Clip("UIClick");

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        ui = canvas.AddComponent<UIGame>();
        ui.panelMainMenu = Panel("MainMenu", canvas);
        ui.charNotice = Panel("CharNotice", ui.panelMainMenu);
        ui.txtWinTotalCoin = Label("WinTotal", canvas);
        ui.panelCharSelect = Panel("CharSelect", canvas);
        // Character select, message and options start hidden and the main menu stays active.
        // Children added under a hidden panel remain inactive in the hierarchy until that panel is
        // shown.
        ui.panelCharSelect.SetActive(false);
        ui.btnCharacterSelect = new Button[ButtonCount];
        ui.charCost = new Text[ButtonCount];
        ui.characterSprites = new Sprite[20];
        for (int i = 0; i < ui.characterSprites.Length; i++)
            ui.characterSprites[i] = new Sprite("portrait" + i, 0, 0, 0, 64, 64, new Vector2(0.5f, 0.5f), 64);
        for (int i = 0; i < ButtonCount; i++)
        {
            var b = Panel("Char" + i, ui.panelCharSelect);
            b.AddComponent<Image>();
            ui.btnCharacterSelect[i] = b.AddComponent<Button>();
            ui.charCost[i] = Label("Cost" + i, b);
        }
        ui.charSelectHighlight = Panel("Highlight", ui.panelCharSelect);
        ui.messageObj = Panel("Message", canvas);
        ui.messageObj.SetActive(false);
        ui.messageTxt = Label("MessageText", ui.messageObj);
        ui.messageConfirmObj = Panel("Confirm", ui.messageObj);
        ui.optionsMenu = Panel("Options", canvas);
        ui.optionsMenu.SetActive(false);
        ui.soundOnOff = Panel("SoundIcon", ui.optionsMenu).AddComponent<Image>();
        ui.soundOnOffSprites =
        [
            new Sprite("sound_off", 0, 0, 0, 32, 32, new Vector2(0.5f, 0.5f), 32),
            new Sprite("sound_on", 0, 32, 0, 32, 32, new Vector2(0.5f, 0.5f), 32),
        ];
        ui.txtSoundSetting = Label("SoundLabel", ui.optionsMenu);
        ui.txtVolume = Label("VolumeLabel", ui.optionsMenu);

        scene.Begin();
        // Until the controllers' own creation calls are merged in, the tests publish them.
        UIGame.instance = ui;
        // These instances are static, so building a second scene redirects them to its objects;
        // finish with the first before creating the next. Clearing SceneControl drops one left by
        // an earlier test.
        GameControl.instance = game;
        SceneControl.instance = null!;
        // Comes last, when the instances are set and whatever beforeBoot wrote is already on disk.
        data.InitializeDataControl();
    }

    public string dir { get; }
    public Scene scene { get; }
    public HeadlessHost host { get; }
    public DataControl data { get; }
    public GameControl game { get; }
    public AdMediation ads_ { get; }
    public SoundManager sound { get; }
    public UIGame ui { get; }

    public string mainPath => Path.Combine(dir, "MainData.dat");
    public string characterPath => Path.Combine(dir, "CharacterData.dat");

    /// <summary>The interface's part of the boot: the stored sound setting and the character buttons.</summary>
    public MenuScene Boot()
    {
        ui.LoadUIElements();
        return this;
    }

    /// <summary>A button's click as the interface delivers it: during a frame, on the game thread.</summary>
    public void Click(Action action)
    {
        // The action travels as the state argument because the static lambda can capture nothing.
        // The single Step then runs one frame, so effects that take longer need RunUntil.
        scene.mainThread.Post(static a => ((Action)a!)(), action);
        host.Step();
    }

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 600) =>
        Assert.True(host.RunUntil(condition, maxFrames), $"{what} did not happen within {maxFrames} frames");

    /// <summary>The names of the clips played since the last call.</summary>
    public string[] TakeSounds()
    {
        // ToArray must run before the clear: Select is lazy and would otherwise read an emptied
        // list.
        var names = scene.audio.recorded.Select(s => s.clip).ToArray();
        scene.audio.ClearRecorded();
        return names;
    }

    public MainData ReadMain()
    {
        // Reads the file afresh, not the data held in memory, and throws if it does not exist.
        using var f = File.OpenRead(mainPath);
        return NrbfReader.ReadObject<MainData>(f);
    }

    public List<CharacterData> ReadCharacters()
    {
        using var f = File.OpenRead(characterPath);
        return NrbfReader.ReadList<CharacterData>(f);
    }

    public static void WriteMain(string dir, MainData m)
    {
        // File.Create replaces an existing save but does not create the folder, which must already
        // be there.
        using var f = File.Create(Path.Combine(dir, "MainData.dat"));
        NrbfWriter.WriteObject(f, m, Runnel.Game.GameIdentity.RecordLibrary);
    }

    public static void WriteCharacters(string dir, List<CharacterData> list)
    {
        using var f = File.Create(Path.Combine(dir, "CharacterData.dat"));
        NrbfWriter.WriteList(f, list, Runnel.Game.GameIdentity.RecordLibrary);
    }

    /// <summary>Both save files' bytes, to prove that something wrote nothing.</summary>
    public (byte[] main, byte[] characters) Files() => (File.ReadAllBytes(mainPath), File.ReadAllBytes(characterPath));

    public void AssertUnchanged((byte[] main, byte[] characters) before)
    {
        // Compares contents only, so a rewrite with identical bytes passes; both files must exist.
        var now = Files();
        Assert.Equal(before.main, now.main);
        Assert.Equal(before.characters, now.characters);
    }

    /// <summary>
    /// The samples are all zero; tests tell clips apart by name, which is what TakeSounds returns.
    /// </summary>
    static AudioClip Clip(string name) => AudioClip.FromSamples(name, new short[64]);

    GameObject Panel(string name, GameObject parent)
    {
        var go = scene.CreateObject(name, parent.transform);
        go.AddComponent<RectTransform>();
        return go;
    }

    Text Label(string name, GameObject parent) => Panel(name, parent).AddComponent<Text>();

    public void Dispose()
    {
        if (!_ownsFolder) return;
        // A folder that is still in use or denied is left behind so that cleanup does not fail the
        // test; other exceptions still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
