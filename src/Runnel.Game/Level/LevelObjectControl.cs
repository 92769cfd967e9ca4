using Runnel.Engine;
using Runnel.Game.Composition;
using Runnel.Game.Level;

namespace Runnel.Game;

/// <summary>
/// Lays the level out ahead of the camera from fixed rings of scene objects: ground blocks, spike rows, enemies and
/// springs (and the corn ring of <see cref="CoinControl"/>). Each element takes the next object of its ring, which is
/// resized and moved; the oldest object of a ring is the one reused, wherever it stands, so every ring holds more
/// than can be in view and in the two scene widths ahead. When the list runs out the goal is placed.
/// </summary>
public class LevelObjectControl : Behaviour
{
    List<LevelData> listLevelData = new();
    /// <summary>The elements of the level set up now (past the last level, the one drawn from the last hundred).</summary>
    public IReadOnlyList<LevelData> levelElements => listLevelData;
    public LevelAsset[] textLevelData = [];
    public GameObject[] enemys = [];
    public GameObject[] platforms = [];
    public GameObject[] spikes = [];
    public GameObject[] springs = [];
    public Transform playerPos = null!;
    int enemyIndex, platformIndex, obstacleIndex, springIndex;
    public int currentPos;
    public int levelListIndex;
    public GameObject goal = null!;
    bool levelEnded;
    public float platformExtras = 20f;
    public int levelEndPos;
    public float[] yPositions = [];
    public ParticleSystem[] confetti = [];
    public bool autoGenEnemies;

    // The random enemy's spot is worked out for the character's and the enemies' tuned speeds (the composition gives
    // the same ones to the runner and the walkers), in walking steps of this many seconds.
    const float walkStep = 0.05f;

    static readonly Vector2 colliderOffset = new(0f, -GameTuning.groundColliderDrop);

    // The enemies of the set-up wait for Play: the level stands still behind the menu, so every attempt meets them
    // where the set-up put them, however long the menu was up.
    bool levelRunning;
    readonly List<EnemyControl> heldEnemies = new(GameTuning.enemyRingSize);

    public void InitializeObjects()
    {
        levelRunning = false;
        heldEnemies.Clear();
        if (goal != null) goal.SetActive(false);
        foreach (var p in platforms) p.SetActive(false);
        foreach (var e in enemys) e.SetActive(false);
        foreach (var s in spikes) s.SetActive(false);
        foreach (var s in springs) s.SetActive(false);
        obstacleIndex = 0;
        enemyIndex = 0;
        platformIndex = 0;
        springIndex = 0;
        lastBlock = null;
        currentPos = 0;
        levelListIndex = 0;
        levelEnded = false;
    }

    public void InitializeLevel(int currentLevel)
    {
        int n = textLevelData.Length;
        // Past the last level every attempt plays one of the last hundred (all of them when there are fewer).
        if (currentLevel >= n) currentLevel = Random.Range(Math.Max(0, n - 100), n);
        LoadFromInspector(currentLevel);
        PlaceInitialSceneObjects();
        int total = 0;
        foreach (var e in listLevelData) total += e.length;
        // The goal stands 7 past the last element, which ends the run-up and the elements after it.
        levelEndPos = GameControl.instance.levelStartAt + 7 + total;
    }

    // The level last read, kept so that another attempt at it (after every death) reads nothing and makes no garbage.
    LevelAsset? readAsset;
    int readLevel = -1;

    void LoadFromInspector(int currentLevel)
    {
        var asset = currentLevel >= 0 && currentLevel < textLevelData.Length ? textLevelData[currentLevel] : null;
        if (asset != null && ReferenceEquals(asset, readAsset) && readLevel == currentLevel) return;
        // A damaged file is named in the log and the next readable level plays instead of stopping the game.
        listLevelData = LevelFile.ReadPlayable(textLevelData, currentLevel, Debug.Log);
        readAsset = asset;
        readLevel = currentLevel;
    }

    void PlaceInitialSceneObjects()
    {
        int S = GameControl.instance.levelStartAt;
        int W = GameControl.instance.sceneWidth;
        currentPos = S;
        lastBlock = null;

        float G = Math.Max(2 * S, W);
        var start = NextPlatform();
        SetBlock(start, new Vector3(S - G * 0.5f, -platformExtras * 0.5f, 0f), new Vector2(G, platformExtras + 1f));

        int end = S + 2 * W;
        if (S >= end) return;
        RunElementLoop(end, randomEnemies: false);
    }

    /// <summary>The run begins: the enemies placed by the set-up start walking.</summary>
    public void StartLevel()
    {
        levelRunning = true;
        foreach (var walker in heldEnemies)
            if (walker.gameObject.activeInHierarchy) walker.enabled = true;
        heldEnemies.Clear();
    }

    public void PlaceNextSection()
    {
        if (levelEnded) return;
        RunElementLoop(currentPos + 2 * GameControl.instance.sceneWidth, randomEnemies: true);
    }

    void RunElementLoop(int end, bool randomEnemies)
    {
        do
        {
            if (levelListIndex >= listLevelData.Count)
            {
                PlaceGoal();
                return;
            }
            var e = listLevelData[levelListIndex];
            int x = currentPos;
            switch (e.Kind())
            {
                case ElementKind.Ground:
                    PlacePlatform(x, e);
                    PlaceGroundCoins();
                    if (randomEnemies) PlaceEnemyRandom();
                    break;
                case ElementKind.Spikes: PlaceSpike(x, e); break;
                case ElementKind.Enemy: PlaceEnemyFromLevelData(x, e); break;
                case ElementKind.Spring: PlaceSpring(x, e); break;
            }
            currentPos += e.length;
            levelListIndex++;
        }
        while (currentPos < end);
    }

    public void PlacePlatform(int xPosition, LevelData levelObject) =>
        PlaceBlock(xPosition, levelObject.height, levelObject.length);

    // The ground block of one element; the derived floors (spike pits, enemies, the goal's run) come straight here
    // with their height and length, so streaming a section allocates nothing.
    void PlaceBlock(int xPosition, int h, int L)
    {
        var platform = NextPlatform();
        float cx = xPosition + L * 0.5f;
        if (h == -1)
            SetBlock(platform, new Vector3(cx, -0.475f - platformExtras * 0.5f, 0f), new Vector2(L, platformExtras + 0.05f));
        else
            SetBlock(platform, new Vector3(cx, yPositions[h] * 0.5f - platformExtras * 0.5f, 0f), new Vector2(L, platformExtras + h + 1f));
    }

    GameObject NextPlatform()
    {
        if (platformIndex >= platforms.Length) platformIndex = 0;
        return platforms[platformIndex++];
    }

    // The block placed last (blocks are placed left to right), to join the next one to it.
    SpriteRenderer? lastBlock;
    float lastBlockRight, lastBlockTop;

    void SetBlock(GameObject platform, Vector3 centre, Vector2 size)
    {
        platform.transform.position = centre;
        if (platform.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.size = size;
            // A block that meets the last one edge to edge at the same top continues it: neither draws its rim there.
            float left = centre.X - size.X * 0.5f, top = centre.Y + size.Y * 0.5f;
            bool joined = lastBlock != null && lastBlock != sprite
                && MathF.Abs(left - lastBlockRight) < 1e-3f && MathF.Abs(top - lastBlockTop) < 1e-3f;
            if (joined) lastBlock!.joinRight = true;
            sprite.joinLeft = joined;
            sprite.joinRight = false;
            lastBlock = sprite;
            lastBlockRight = centre.X + size.X * 0.5f;
            lastBlockTop = top;
        }
        if (platform.GetComponent<BoxCollider2D>() is { } box)
        {
            box.size = size;
            box.offset = colliderOffset;
        }
        platform.SetActive(true);
    }

    public void PlaceGroundCoins()
    {
        var e = listLevelData[levelListIndex];
        float x = currentPos;
        float y = yPositions[e.height] + 1f;
        var coins = CoinControl.instance;
        if (coins == null) return;
        switch (e.length)
        {
            case 4:
                coins.PlaceCoin(new Vector3(x + 2f, y, 0f));
                coins.PlaceCoin(new Vector3(x + 1f, y, 0f));
                coins.PlaceCoin(new Vector3(x + 3f, y, 0f));
                break;
            case 3:
                coins.PlaceCoin(new Vector3(x + 3f * 0.33f, y, 0f));
                coins.PlaceCoin(new Vector3(x + 3f * 0.66f, y, 0f));
                break;
            case 1:
                coins.PlaceCoin(new Vector3(x + 0.5f, y, 0f));
                break;
        }
    }

    /// <summary>Coins over gaps: none are placed there; kept for the scene's bindings.</summary>
    public void PlaceGapCoins() { }

    public void PlaceSpike(int xPosition, LevelData levelObject)
    {
        int h = levelObject.height, L = levelObject.length;
        if (obstacleIndex >= spikes.Length) obstacleIndex = 0;
        var spike = spikes[obstacleIndex];
        if (spike.GetComponent<SpriteRenderer>() is { } sprite) sprite.size = new Vector2(L, 1f);
        if (spike.GetComponent<BoxCollider2D>() is { } box) box.size = new Vector2(L - GameTuning.spikeColliderInset, GameTuning.spikeColliderHeight);
        // The pit's floor is one height lower: the thin floor under a pit of height 0.
        PlaceBlock(xPosition, h - 1, L);
        spike.transform.position = new Vector3(xPosition + L * 0.5f, yPositions[h] - GameTuning.groundColliderDrop + 0.025f * (h - 1), 0f);
        spike.SetActive(true);
        obstacleIndex++;
    }

    public void PlaceEnemyFromLevelData(int xPosition, LevelData levelObject)
    {
        int h = levelObject.height, L = levelObject.length;
        var enemy = NextEnemy();
        PlaceBlock(xPosition, h, 1);
        enemy.SetActive(true);
        if (enemy.GetComponent<EnemyControl>() is { } walker)
        {
            walker.PlaceEnemy(0);
            if (!levelRunning)
            {
                walker.enabled = false;
                heldEnemies.Add(walker);
            }
        }
        enemy.transform.position = new Vector3(xPosition + L * 0.5f, yPositions[h] + 0.025f * (h - 1), 0f);
        enemyIndex++;
    }

    public void PlaceSpring(int xPosition, LevelData levelObject)
    {
        int h = levelObject.height, L = levelObject.length;
        if (springIndex >= springs.Length) springIndex = 0;
        var spring = springs[springIndex];
        spring.transform.position = new Vector3(xPosition + L * 0.5f, yPositions[h] - 0.5f + 0.025f * (h - 1), 0f);
        spring.SetActive(true);
        spring.GetComponent<Spring>()?.ResetSpring();
        springIndex++;

        // One unit of ground under it, half a unit lower than a normal block of that height.
        var platform = NextPlatform();
        SetBlock(platform, new Vector3(xPosition + 0.5f, yPositions[h] * 0.5f - platformExtras * 0.5f - 0.5f, 0f),
            new Vector2(1f, h + 1f + platformExtras));
    }

    /// <summary>
    /// Maybe one enemy on the ground element just placed. The spot is not drawn at random: it is where an enemy must
    /// stand now to be back at the block's left end when the character reaches the block. The walk is run backward
    /// from the left end in steps of 0.05 s, turning at the block's ends.
    /// </summary>
    public void PlaceEnemyRandom()
    {
        var e = listLevelData[levelListIndex];
        int x0 = currentPos, L = e.length;
        if (!autoGenEnemies || L <= 2) return;
        var enemy = NextEnemy();
        // The element before is always there (the set-up places the first element); without one nothing rises.
        int previousHeight = levelListIndex > 0 ? listLevelData[levelListIndex - 1].height : e.height;
        if (e.height - previousHeight > 2) return;

        // The character's physics pose: its object shows the motion smoothed between steps.
        float playerX = playerPos.GetComponent<Rigidbody2D>() is { } body ? body.position.X : playerPos.position.X;
        float T = (x0 - playerX) / GameTuning.moveSpeed * GameTuning.enemySpeed;
        float c = 1f, b = 0f;
        int d = 1;
        while (b < T)
        {
            c += walkStep * d;
            if (c > L)
            {
                c = 2 * L - c;
                d = -d;
            }
            if (c < 1f)
            {
                c = 2f - c;
                d = -d;
            }
            b += walkStep;
        }

        enemy.SetActive(true);
        enemy.GetComponent<EnemyControl>()?.PlaceEnemy(d);
        enemy.transform.position = new Vector3(x0 + c - 0.5f, yPositions[e.height] + 0.025f * e.height, 0f);
        enemyIndex++;
    }

    public void PlaceTutorialEnemy()
    {
        var enemy = NextEnemy();
        enemy.SetActive(true);
        enemy.GetComponent<EnemyControl>()?.PlaceTutorialEnemy();
        enemy.transform.position = new Vector3(GameTuning.tutorialEnemyX, GameTuning.tutorialEnemyY, 0f);
        enemyIndex++;
    }

    // Wraps the index before use; the caller advances it once the enemy is placed.
    GameObject NextEnemy()
    {
        if (enemyIndex >= enemys.Length) enemyIndex = 0;
        return enemys[enemyIndex];
    }

    public void PlaceGoal()
    {
        levelEnded = true;
        goal.transform.position = new Vector3(currentPos + 7f, 0f, 0f);
        PlaceBlock(currentPos, 1, 20);
        goal.SetActive(true);
        goal.GetComponent<Animator>()?.Play("GoalIdle", 0, 0f);
    }

    public void StartLevelWin()
    {
        goal.GetComponent<Animator>()?.Play("GoalWin", 0, 0f);
    }

    public void EndLevelWin()
    {
        SoundManager.instance?.PlayOneShot(Composition.SoundNames.WinSound);
        foreach (var burst in confetti) burst.Play();
    }
}
