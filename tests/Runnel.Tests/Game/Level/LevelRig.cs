using System.Globalization;
using Runnel.Engine;
using Runnel.Engine.Nrbf;
using Runnel.Game;
using Runnel.Game.Composition;
using Runnel.Game.Level;

namespace Runnel.Tests.Game.Level;

// The level behaviours reach each other through static instances: these tests must run one at a time.
[CollectionDefinition("LevelSingletons", DisableParallelization = true)]
public sealed class LevelSingletonsCollection;

/// <summary>
/// The level streaming on the whole game scene, headless, with the real physics: the game composed with its own
/// rings of level pieces (ground blocks, spike rows, walkers, springs, corn) and goal, in rings of the sizes a test
/// asks for, on the test's levels, booted to its main menu. A test then sets attempts up and streams sections as
/// the scene controller and the camera do, and reads where the pieces stand.
/// </summary>
sealed class LevelRig : IDisposable
{
    /// <summary>The art, font, rig and sounds, read once for every rig of the run.</summary>
    static readonly GameAssets Assets = new();

    public readonly TempScene temp = new();
    public Scene scene => temp.scene;
    public readonly GameSceneParts parts;
    public LevelObjectControl level => parts.levelObjectControl;
    public CoinControl coinControl => parts.coinControl;
    public GameObject[] platforms => level.platforms;
    public GameObject[] spikes => level.spikes;
    public GameObject[] enemies => level.enemys;
    public GameObject[] springs => level.springs;
    public Transform[] coins => coinControl.coins;
    public GameObject goal => level.goal;
    /// <summary>The runner's object, whose place the streaming reckons the random walkers from.</summary>
    public Transform player => parts.player.transform;
    /// <summary>The goal's bursts.</summary>
    public ParticleSystem[] confetti => level.confetti;

    public LevelRig(LevelAsset[] levels, int sceneWidth = 9, int levelStartAt = 0, int ringSize = 16, int coinRingSize = 16)
    {
        parts = GameScene.Compose(scene, assets: Assets,
            rings: new LevelRingSizes(ringSize, ringSize, ringSize, ringSize, coinRingSize));
        level.textLevelData = levels;
        var gc = parts.gameControl;
        gc.levelStartAt = levelStartAt;
        gc.sceneWidth = sceneWidth;
        temp.host.Step();
        Assert.True(temp.host.RunUntil(() => parts.ui.panelMainMenu.activeInHierarchy && !parts.ui.panelFade.activeInHierarchy, 600),
            "the main menu never came up");
        // The boot works the width out from the screen for every later set-up; the test's stands instead.
        gc.sceneWidth = sceneWidth;
    }

    public LevelRig(string levelText, int sceneWidth = 9, int levelStartAt = 0, int ringSize = 16, int coinRingSize = 16)
        : this([Asset(levelText)], sceneWidth, levelStartAt, ringSize, coinRingSize) { }

    /// <summary>A level from its text dump, elements separated by spaces: "1,0,3 0,0,2 30,1,1".</summary>
    public static List<LevelData> Parse(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray())
            .Select(v => new LevelData(v[0], v[1], v[2])).ToList();

    public static LevelAsset Asset(string text) => new("test.txt", NrbfWriter.ListToBytes(Parse(text), Runnel.Game.GameIdentity.RecordLibrary));

    /// <summary>The level's part of an attempt's set-up, as the scene controller runs it.</summary>
    public void SetUp(int currentLevel = 0)
    {
        level.InitializeObjects();
        coinControl.ResetCoins();
        level.InitializeLevel(currentLevel);
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Shown blocks in ring order as "left..right@top", the top taken from the drawn size.</summary>
    public string Blocks(GameObject[] ring) => string.Join(" ", ring.Where(g => g.activeSelf).Select(g =>
    {
        var p = g.transform.position;
        var size = g.GetComponent<SpriteRenderer>()!.size;
        return $"{F(p.X - size.X / 2)}..{F(p.X + size.X / 2)}@{F(p.Y + size.Y / 2)}";
    }));

    public static string Points(IEnumerable<Vector3> points) => string.Join(" ", points.Select(p => $"{F(p.X)},{F(p.Y)}"));

    public static string Shown(GameObject[] ring) => Points(ring.Where(g => g.activeSelf).Select(g => g.transform.position));

    public string ShownCoins() => Points(coins.Where(c => c.gameObject.activeSelf).Select(c => c.localPosition));

    public void Dispose() => temp.Dispose();
}
