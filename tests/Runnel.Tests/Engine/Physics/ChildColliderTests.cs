/*
 * Tests a rigidbody that is held up, hit and reported through a box on a child object. MakeRig
 * hangs such a rig at y 3 over the box from Ground, Steps lets it fall, and the asserts read the
 * body's height, the ContactLog entries and query results. Expected heights are the ground's top,
 * 0.5, plus the distance from the root down to the lowest edge of its collider. Moves, turns,
 * hiding and changes of parent are made between calls of Steps, which must run before the body's
 * new height is read.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

/// <summary>A rig whose colliders sit on child objects: each is part of the nearest body above it.</summary>
public class ChildColliderTests
{
    sealed class Rig
    {
        public required Rigidbody2D body;
        public required GameObject part;
        public required BoxCollider2D collider;
        public required ContactLog rootLog;
        public required ContactLog partLog;
    }

    // The ground's top is at y = 0.5.
    static BoxCollider2D Ground(PhysicsWorld w) => w.Box("ground", Vector2.Zero, new Vector2(10f, 1f));

    /// <summary>
    /// The root carries the body but no collider, so whatever stops the rig must come from the
    /// part. A null size means a 0.5 by 0.5 box. With twoLevelsDown the part hangs from an extra
    /// object that has no body.
    /// </summary>
    static Rig MakeRig(PhysicsWorld w, Vector2 partPosition, float partTurn = 0f, Vector2 offset = default,
        Vector2? size = null, float rigScale = 1f, bool twoLevelsDown = false, bool trigger = false)
    {
        var root = w.scene.CreateObject("rig");
        root.tag = "Player";
        root.layer = PhysicsWorld.PlayerLayer;
        root.transform.position = new Vector3(0f, 3f, 0f);
        root.transform.localScale = new Vector3(rigScale, rigScale, 1f);
        var body = root.AddComponent<Rigidbody2D>();
        // Kept upright, the rig rests at a height set by its collider's place and shape, without
        // tipping over.
        body.freezeRotation = true;
        var rootLog = root.AddComponent<ContactLog>();

        var parent = root.transform;
        if (twoLevelsDown)
        {
            var legs = w.scene.CreateObject("legs", parent);
            legs.transform.localPosition = new Vector3(partPosition / 2f, 0f);
            parent = legs.transform;
            // Each level takes half of the distance, so the part ends up in the same place: -0.25
            // and -0.25 make -0.5.
            partPosition /= 2f;
        }
        var part = w.scene.CreateObject("feet", parent);
        part.layer = PhysicsWorld.PlayerLayer;
        part.transform.localPosition = new Vector3(partPosition, 0f);
        part.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, partTurn * Mathf.Deg2Rad);
        var collider = part.AddComponent<BoxCollider2D>();
        collider.size = size ?? new Vector2(0.5f, 0.5f);
        collider.offset = offset;
        collider.isTrigger = trigger;
        return new Rig { body = body, part = part, collider = collider, rootLog = rootLog, partLog = part.AddComponent<ContactLog>() };
    }

    /// <summary>
    /// The quarter turn puts the 1 unit side upright, so the lowest edge is 0.5 + 0.5 = 1 below the
    /// root and the rig rests at 1.5. Turned by 90 degrees, the offset (-0.25, 0) becomes (0,
    /// -0.25), which gives 0.5 + 0.25 + 0.25 = 1 again. Scale 2 doubles both distance and box: 1 +
    /// 0.5 = 1.5, so the rig rests at 2.
    /// </summary>
    public static TheoryData<string, Vector2, float, Vector2, Vector2, float, bool, float> Stances => new()
    {
        // name, part's place, part's turn, collider offset, collider size, rig scale, two levels down, rig's height at rest
        { "part below the root", new Vector2(0f, -0.5f), 0f, Vector2.Zero, new Vector2(0.5f, 0.5f), 1f, false, 1.25f },
        { "part turned a quarter", new Vector2(0f, -0.5f), 90f, Vector2.Zero, new Vector2(1f, 0.5f), 1f, false, 1.5f },
        { "offset turned with its part", new Vector2(0f, -0.5f), 90f, new Vector2(-0.25f, 0f), new Vector2(0.5f, 0.5f), 1f, false, 1.5f },
        { "rig scaled twice", new Vector2(0f, -0.5f), 0f, Vector2.Zero, new Vector2(0.5f, 0.5f), 2f, false, 2f },
        { "part two levels down", new Vector2(0f, -0.5f), 0f, Vector2.Zero, new Vector2(0.5f, 0.5f), 1f, true, 1.25f },
    };

    [Theory]
    [MemberData(nameof(Stances))]
    public void A_rig_stands_on_the_ground_on_the_collider_of_its_part(string name, Vector2 partPosition, float partTurn,
        Vector2 offset, Vector2 size, float rigScale, bool twoLevelsDown, float restHeight)
    {
        using var w = new PhysicsWorld();
        var groundLog = Ground(w).gameObject.AddComponent<ContactLog>();
        var rig = MakeRig(w, partPosition, partTurn, offset, size, rigScale, twoLevelsDown);

        w.Steps(100);

        Assert.Same(rig.body, rig.collider.attachedRigidbody);
        Assert.True(Math.Abs(rig.body.position.Y - restHeight) < 0.03f, $"{name}: the rig rests at {rig.body.position.Y}, not {restHeight}");
        // The landing reaches the part and the rig's root once each; the ground sees the rig's root.
        Assert.Equal(new[] { "collision:ground" }, rig.partLog.entries);
        Assert.Equal(new[] { "collision:ground" }, rig.rootLog.entries);
        Assert.Equal(new[] { "collision:rig" }, groundLog.entries);
        // MakeRig sets this tag on the root alone, so it shows that the collision speaks for the
        // body's object, not for the part that was touched.
        Assert.Equal("Player", groundLog.collisions[0].other);
        Assert.Equal(1f, rig.rootLog.collisions[0].normal.Y, 3);

        // The ray comes from above and meets the rig before the ground. The hit names the child's
        // collider but the root's body.
        var hit = w.physics.Raycast(new Vector2(0f, 10f), -Vector2.UnitY);
        Assert.Same(rig.collider, hit.collider);
        Assert.Same(rig.body, hit.rigidbody);
    }

    [Fact]
    public void A_part_moved_on_its_rig_carries_the_rig_and_a_hidden_part_touches_nothing()
    {
        using var w = new PhysicsWorld();
        Ground(w);
        var rig = MakeRig(w, new Vector2(0f, -0.5f), size: new Vector2(1f, 0.5f));
        w.Steps(100);
        Assert.True(Math.Abs(rig.body.position.Y - 1.25f) < 0.03f, $"the rig rests at {rig.body.position.Y}");

        // The part turned on end stands taller.
        rig.part.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // On end, the 1 by 0.5 box reaches 0.5 + 0.5 = 1 below the root, so the body has to be
        // pushed up from 1.25 to 1.5.
        w.Steps(60);
        Assert.True(Math.Abs(rig.body.position.Y - 1.5f) < 0.03f, $"the rig rests at {rig.body.position.Y}");

        // Longer legs lift it further.
        rig.part.transform.localPosition = new Vector3(0f, -1f, 0f);
        // The lowest edge is now 1 + 0.5 = 1.5 below the root, which puts the body at 2.
        w.Steps(60);
        Assert.True(Math.Abs(rig.body.position.Y - 2f) < 0.03f, $"the rig rests at {rig.body.position.Y}");
        // The turned box is 0.5 wide, x -0.25 to 0.25, and spans y 0.5 to 1.5: the point at x 0.2
        // is in it, the one at 0.4 is not. The mask leaves the ground out.
        Assert.Same(rig.collider, w.physics.OverlapPoint(new Vector2(0.2f, 0.6f), 1 << PhysicsWorld.PlayerLayer));
        Assert.Null(w.physics.OverlapPoint(new Vector2(0.4f, 0.6f), 1 << PhysicsWorld.PlayerLayer));

        // Just the part is hidden. The root stays active and its body keeps falling, with no
        // collider left to stop it.
        rig.part.SetActive(false);
        w.Steps(60);
        Assert.True(rig.body.position.Y < -2f, $"without its part the rig falls through the ground: {rig.body.position.Y}");
        Assert.Null(w.physics.Raycast(new Vector2(0f, 10f), -Vector2.UnitY, 20f, 1 << PhysicsWorld.PlayerLayer).collider);
    }

    [Fact]
    public void A_trigger_on_a_part_reaches_the_part_and_the_rig()
    {
        using var w = new PhysicsWorld();
        var coin = w.Box("coin", Vector2.Zero, new Vector2(1f, 1f), layer: 0, trigger: true, tag: "Coin");
        var coinLog = coin.gameObject.AddComponent<ContactLog>();
        var rig = MakeRig(w, new Vector2(0f, -0.5f), trigger: true);

        w.Steps(60);

        Assert.Equal(new[] { "trigger:coin" }, rig.partLog.entries);
        Assert.Equal(new[] { "trigger:coin" }, rig.rootLog.entries);
        // Unlike a collision, a trigger entry hands over the collider itself, so the coin's log
        // holds the part's name, not the rig's.
        Assert.Equal(new[] { "trigger:feet" }, coinLog.entries);
        Assert.True(rig.body.position.Y < -3f, $"the rig fell through the trigger: {rig.body.position.Y}");
    }

    [Fact]
    public void A_shown_copy_of_a_hidden_rig_stands_on_its_part()
    {
        using var w = new PhysicsWorld();
        Ground(w);
        var template = MakeRig(w, new Vector2(0f, -0.5f));
        template.body.gameObject.SetActive(false);
        w.Steps(1);

        var copy = w.scene.Instantiate(template.body.gameObject);
        // A copy of a hidden object starts hidden too and has to be shown before it can fall.
        copy.SetActive(true);
        w.Steps(100);

        var body = copy.GetComponent<Rigidbody2D>()!;
        Assert.True(Math.Abs(body.position.Y - 1.25f) < 0.03f, $"the copy rests at {body.position.Y}");
        // Compared exactly, since a hidden body is not moved by the steps: the template is still
        // where MakeRig put it.
        Assert.Equal(3f, template.body.position.Y);
        // The copied box must belong to the copied body, not to the template's.
        Assert.Same(body, copy.transform.Find("feet")!.GetComponent<BoxCollider2D>()!.attachedRigidbody);
    }

    [Fact]
    public void A_collider_moved_under_a_rig_joins_its_body_and_one_moved_out_stands_alone()
    {
        using var w = new PhysicsWorld();
        Ground(w);
        var rig = w.Ball("rig", new Vector2(0f, 3f));
        // So small that the block, once attached, reaches the ground first: its bottom is 0.75
        // below the root, the ball's 0.01.
        rig.GetComponent<CircleCollider2D>()!.radius = 0.01f;
        // Box adds no body, and x 20 is past the ground's edge at x 5, so the block hangs alone in
        // the air until it is moved.
        var block = w.Box("block", new Vector2(20f, 5f), new Vector2(0.5f, 0.5f), layer: PhysicsWorld.PlayerLayer);
        w.Steps(1);
        Assert.Null(block.attachedRigidbody);

        // Keeps the local values instead of the world place; the next line then sets the local
        // position outright.
        block.transform.SetParent(rig.transform, worldPositionStays: false);
        block.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        w.Steps(100);
        Assert.Same(rig, block.attachedRigidbody);
        Assert.True(Math.Abs(rig.position.Y - 1.25f) < 0.03f, $"the rig rests on the block at {rig.position.Y}");

        // Here the world place is kept, so the block stays at 1.25 - 0.5 = 0.75 with its top at 1,
        // and the ball of radius 0.01 comes to rest at 1.01.
        block.transform.SetParent(null);
        w.Steps(60);
        Assert.Null(block.attachedRigidbody);
        // The block stays where it was let go; the rig, left with its tiny ball, rests on the block.
        Assert.True(Math.Abs(block.transform.position.Y - 0.75f) < 0.03f, $"the block was let go at {block.transform.position.Y}");
        Assert.Same(block, w.physics.OverlapPoint(new Vector2(0f, 0.75f)));
        Assert.True(Math.Abs(rig.position.Y - 1.01f) < 0.03f, $"the rig's ball rests on the block's top: {rig.position.Y}");
    }
}
