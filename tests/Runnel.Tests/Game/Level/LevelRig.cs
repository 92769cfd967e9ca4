using System.Globalization;
using Runnel.Engine;
using Runnel.Engine.Nrbf;
using Runnel.Game;
using Runnel.Game.Level;

namespace Runnel.Tests.Game.Level;

// The level behaviours reach each other through static instances: these tests must run one at a time.
[CollectionDefinition("LevelSingletons", DisableParallelization = true)]
public sealed class LevelSingletonsCollection;

/// <summary>
/// The few objects the level streaming needs, in a headless scene with the real physics: rings of plain ground
/// blocks and spike rows (sprite and box collider each), enemies, springs with their animations, the corn ring under
/// a parent at the origin, the goal flag with its animations, and a stand-in for the character's transform.
/// </summary>
sealed class LevelRig : IDisposable
{
    public readonly TempScene temp = new();
    public Scene scene => temp.scene;
    public readonly LevelObjectControl level;
    public readonly CoinControl coinControl;
    public readonly GameObject[] platforms, spikes, enemies, springs;
    public readonly Transform[] coins;
    public readonly GameObject goal;
    public readonly Transform player;
    public readonly ParticleSystem confetti;
    public const int GroundLayer = 8;

    public LevelRig(LevelAsset[] levels, int sceneWidth = 9, int levelStartAt = 0, int ringSize = 16, int coinRingSize = 16,
        float[]? yPositions = null)
    {
        // The game controller's two settings the streaming reads; its start-up is not part of these tests.
        GameControl.instance = new GameControl { sceneWidth = sceneWidth, levelStartAt = levelStartAt };
        scene.physics.SetLayerName(GroundLayer, "Ground");

        platforms = Ring("Ground", ringSize, go =>
        {
            go.tag = "Ground";
            go.layer = GroundLayer;
            go.AddComponent<SpriteRenderer>().drawMode = SpriteDrawMode.Tiled;
            go.AddComponent<BoxCollider2D>();
        });
        spikes = Ring("Spikes", ringSize, go =>
        {
            go.tag = "Death";
            go.AddComponent<SpriteRenderer>().drawMode = SpriteDrawMode.Tiled;
            go.AddComponent<BoxCollider2D>().isTrigger = true;
        });
        enemies = Ring("Enemy", ringSize, go => go.tag = "Enemy");
        springs = Ring("Spring", ringSize, go =>
        {
            go.tag = "Spring";
            go.AddComponent<Spring>().anim = AnimatorWith(go, "SpringIdle", "SpringBounce");
        });

        var coinParent = scene.CreateObject("Coins");
        coins = new Transform[coinRingSize];
        for (int i = 0; i < coinRingSize; i++)
        {
            var c = scene.CreateObject("Coin" + i, coinParent.transform);
            c.tag = "Coin";
            c.AddComponent<CircleCollider2D>().isTrigger = true;
            coins[i] = c.transform;
        }
        coinControl = coinParent.AddComponent<CoinControl>();
        coinControl.coins = coins;

        goal = scene.CreateObject("Goal");
        goal.tag = "Finish";
        AnimatorWith(goal, "GoalIdle", "GoalWin");
        goal.AddComponent<GoalScript>();

        player = scene.CreateObject("Player").transform;
        confetti = scene.CreateObject("Confetti").AddComponent<ParticleSystem>();

        var levelObject = scene.CreateObject("LevelObjects");
        level = levelObject.AddComponent<LevelObjectControl>();
        level.textLevelData = levels;
        level.platforms = platforms;
        level.spikes = spikes;
        level.enemys = enemies;
        level.springs = springs;
        level.goal = goal;
        level.playerPos = player;
        level.yPositions = yPositions ?? LevelHeights.yPositions;
        level.confetti = [confetti];

        temp.host.Step();
    }

    public LevelRig(string levelText, int sceneWidth = 9, int levelStartAt = 0, int ringSize = 16, int coinRingSize = 16)
        : this([Asset(levelText)], sceneWidth, levelStartAt, ringSize, coinRingSize) { }

    GameObject[] Ring(string name, int n, Action<GameObject> build)
    {
        var ring = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            ring[i] = scene.CreateObject(name + i);
            build(ring[i]);
        }
        return ring;
    }

    public static Animator AnimatorWith(GameObject go, params string[] states)
    {
        var anim = go.AddComponent<Animator>();
        foreach (var s in states) anim.AddState(s, new AnimationClip(s, 1f));
        return anim;
    }

    /// <summary>A level from its text dump, elements separated by spaces: "1,0,3 0,0,2 30,1,1".</summary>
    public static List<LevelData> Parse(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray())
            .Select(v => new LevelData(v[0], v[1], v[2])).ToList();

    public static LevelAsset Asset(string text) => new("test.txt", NrbfWriter.ListToBytes(Parse(text), Runnel.Game.GameIdentity.RecordLibrary));

    /// <summary>The set-up of an attempt, as the scene controller runs it.</summary>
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
