using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Composition;
using Runnel.Game.Level;

namespace Runnel.Tests.Game.Actors;

/// <summary>
/// A small stretch of level with the character on it, built as the level streaming lays blocks out: blocks from
/// x = 0 one unit per grid step, the block of height h reaching h + 0.5 with its collider lowered by 0.22, the
/// starting ground behind x = 0, water under it all. The character and its dead body are made as the scene makes
/// them, with the game's tuning; what the character touches is written down.
/// </summary>
public sealed class ActorStage : IDisposable
{
    const float platformExtras = 20f;
    public const int GroundLayer = 8, EnemyLayer = 9, PlayerLayer = 10, BodyLayer = 11;

    readonly TempScene _temp = new();
    public Scene scene => _temp.scene;
    public HeadlessHost host => _temp.host;
    public PlayerControl player { get; }
    public DeadPlayer body { get; }
    public ContactLog contacts { get; }
    public Material[] bodyMaterials { get; }
    int _x;

    public ActorStage()
    {
        var physics = scene.physics;
        physics.SetLayerName(GroundLayer, "Ground");
        physics.SetLayerName(EnemyLayer, "Enemy");
        physics.SetLayerName(PlayerLayer, "Player");
        physics.SetLayerName(BodyLayer, "DeadBody");
        // The body falls through the level into the water; the walkers meet only ground and each other.
        physics.IgnoreLayerCollision(BodyLayer, GroundLayer);
        physics.IgnoreLayerCollision(BodyLayer, PlayerLayer);
        physics.IgnoreLayerCollision(BodyLayer, EnemyLayer);

        AddBlock(-4.5f, -platformExtras * 0.5f, 9f, platformExtras + 1f);
        var water = scene.CreateObject("Water");
        water.tag = "Water";
        water.transform.position = new Vector3(100f, -3f, 0f);
        var wc = water.AddComponent<BoxCollider2D>();
        wc.size = new Vector2(400f, 2.6f);
        wc.isTrigger = true;

        var bodyObject = scene.CreateObject("DeadPlayer");
        bodyObject.layer = BodyLayer;
        var bodyRb = bodyObject.AddComponent<Rigidbody2D>();
        var bodyCircle = bodyObject.AddComponent<CircleCollider2D>();
        bodyCircle.radius = GameTuning.playerRadius;
        bodyMaterials = new Material[2];
        for (int i = 0; i < bodyMaterials.Length; i++)
        {
            var part = scene.CreateObject("BodyPart" + i, bodyObject.transform).AddComponent<SpriteRenderer>();
            bodyMaterials[i] = part.material;
        }
        body = bodyObject.AddComponent<DeadPlayer>();
        body.rbBody = bodyRb;
        body.flashMat = bodyMaterials;
        body.flashDuration = 0.5f;

        var playerObject = scene.CreateObject("Player");
        playerObject.tag = "Player";
        playerObject.layer = PlayerLayer;
        var rb = playerObject.AddComponent<Rigidbody2D>();
        rb.gravityScale = GameTuning.playerGravityScale;
        rb.freezeRotation = true;
        var circle = playerObject.AddComponent<CircleCollider2D>();
        circle.radius = GameTuning.playerRadius;
        circle.friction = GameTuning.playerFriction;
        var anim = playerObject.AddComponent<Animator>();
        anim.AddState("PlayerIdle", new AnimationClip("PlayerIdle", 1f, loop: true));
        anim.AddState("PlayerRunB", new AnimationClip("PlayerRunB", 1f, loop: true));
        player = playerObject.AddComponent<PlayerControl>();
        player.rb = rb;
        player.anim = anim;
        player.moveSpeed = GameTuning.moveSpeed;
        player.jumpVelocity = GameTuning.jumpVelocity;
        player.diveVelocity = GameTuning.diveVelocity;
        player.platformLayerMask = physics.GetMask("Ground");
        player.boxCastOrigin = GameTuning.playerBoxCastOrigin;
        player.boxCastSize = GameTuning.playerBoxCastSize;
        player.edgeCollisonTolerance = GameTuning.edgeCollisonTolerance;
        player.deadPlayer = bodyObject;
        contacts = playerObject.AddComponent<ContactLog>();
        contacts.player = player;
    }

    /// <summary>Lays the elements out from x = 0: ground, spike pits, springs and gaps (enemies are placed on their own).</summary>
    public ActorStage Level(params (int type, int height, int length)[] elements)
    {
        foreach (var (type, h, length) in elements)
        {
            var kind = ElementCode.KindOf(type);
            if (kind == ElementKind.Ground) Ground(_x, h, length);
            else if (kind == ElementKind.Spikes)
            {
                Ground(_x, h - 1, length);
                var spikes = scene.CreateObject("Spikes");
                spikes.tag = "Death";
                spikes.transform.position = new Vector3(_x + length * 0.5f, LevelHeights.yPositions[h] - 0.22f + 0.025f * (h - 1), 0f);
                var sc = spikes.AddComponent<BoxCollider2D>();
                sc.size = new Vector2(length - GameTuning.spikeColliderInset, GameTuning.spikeColliderHeight);
                sc.isTrigger = true;
            }
            else if (kind == ElementKind.Spring)
            {
                float y = LevelHeights.yPositions[h];
                AddBlock(_x + 0.5f, y * 0.5f - platformExtras * 0.5f - 0.5f, 1f, h + 1 + platformExtras);
                var spring = scene.CreateObject("Spring");
                spring.tag = "Spring";
                spring.transform.position = new Vector3(_x + length * 0.5f, y - 0.5f + 0.025f * (h - 1), 0f);
                var sc = spring.AddComponent<BoxCollider2D>();
                sc.size = new Vector2(0.8f, 0.4f);
                sc.offset = new Vector2(0f, 0.45f);
                sc.isTrigger = true;
            }
            _x += length;
        }
        return this;
    }

    void Ground(int x, int h, int length)
    {
        if (h < 0) AddBlock(x + length * 0.5f, -0.475f - platformExtras * 0.5f, length, platformExtras + 0.05f);
        else AddBlock(x + length * 0.5f, LevelHeights.yPositions[h] * 0.5f - platformExtras * 0.5f, length, platformExtras + h + 1);
    }

    void AddBlock(float cx, float cy, float width, float height)
    {
        var block = scene.CreateObject("Ground");
        block.tag = "Ground";
        block.layer = GroundLayer;
        block.transform.position = new Vector3(cx, cy, 0f);
        var c = block.AddComponent<BoxCollider2D>();
        c.size = new Vector2(width, height);
        c.offset = new Vector2(0f, -0.22f);
    }

    /// <summary>The character set up and started, as a run begins; it stands after a few frames.</summary>
    public ActorStage Start()
    {
        host.Step();
        player.InitializePlayer();
        player.StartPlayer();
        return this;
    }

    /// <summary>Runs frame by frame, tapping (key A) in each frame where tap says so, until x passes untilX.</summary>
    public void RunTo(float untilX, Func<PlayerControl, bool> tap, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && player.transform.position.X < untilX && player.gameObject.activeSelf; i++)
        {
            if (tap(player)) scene.input.ReportKeyPressed(Key.A);
            host.Step();
        }
    }

    public float x => player.transform.position.X;
    public float y => player.transform.position.Y;

    public void Dispose() => _temp.Dispose();
}

/// <summary>What the character met: deadly contacts as the game's own rules judge them.</summary>
public sealed class ContactLog : Behaviour
{
    public PlayerControl player = null!;
    public readonly List<string> fatal = new();
    public int groundContacts;

    // Runs after the character's own handler, so a lift it made already shows here as standing on top.
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.gameObject.CompareTag("Ground")) return;
        groundContacts++;
        if (!player.CheckEdgeCollisionOld(collision.collider.bounds))
            fatal.Add($"wall at x {collision.collider.bounds.min.X} top {collision.collider.bounds.max.Y}, character at {transform.position}");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Water") || other.CompareTag("Death")) fatal.Add($"{other.tag} at {transform.position}");
    }
}
