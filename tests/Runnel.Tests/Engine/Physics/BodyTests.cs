/*
 * Tests rigid bodies through the PhysicsWorld helper, which builds a scene and moves it on in
 * steps of 0.02 seconds, so 50 steps are one second. Most tests place boxes and balls, change a
 * setting, run some steps and compare the position with one worked out by hand. They cover falling
 * and drag, moving a body through its transform, mass and forces, fast bodies, hidden objects,
 * layers, copies and 3D bodies. One test runs the same scene twice and demands identical results.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

public class BodyTests
{
    const float Dt = 0.02f;

    // Per step: velocity gains gravity × scale, then linear drag divides it by (1 + dt × drag); position follows.
    static (float y, float vy) Expected(float gravityScale, float drag, float vy, int steps)
    {
        float y = 0f;
        for (int i = 0; i < steps; i++)
        {
            vy = (vy + -9.81f * gravityScale * Dt) / (1f + Dt * drag);
            // The position uses the velocity just updated. With scale 1, no drag and a start at
            // rest, the first step gives vy = -0.1962 and y = -0.003924, where the old velocity
            // would give y = 0.
            y += vy * Dt;
        }
        return (y, vy);
    }

    /// <summary>
    /// With drag 100 the divisor is 3, so the sinking body soon settles at about -0.049 units a
    /// second; the other rows cover free fall, a throw, no gravity and gravity turned upwards.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(4f, 1f, 10f)]    // the thrown dead body
    [InlineData(0.5f, 100f, -3f)] // the sinking dead body
    [InlineData(0f, 0f, 2f)]
    [InlineData(-1f, 0f, 0f)]
    public void A_body_falls_by_its_gravity_scale_and_drag(float gravityScale, float drag, float startVy)
    {
        using var w = new PhysicsWorld();
        var go = w.scene.CreateObject("body");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = gravityScale;
        rb.drag = drag;
        // The expected values take no account of mass, so this also shows that a heavier body
        // falls no faster.
        rb.mass = 3f;
        rb.velocity = new Vector2(1f, startVy);

        w.Steps(50);

        var (y, vy) = Expected(gravityScale, drag, startVy, 50);
        Assert.Equal(vy, rb.velocity.Y, 2);
        Assert.Equal(y, go.transform.position.Y, 2);
        Assert.Equal(y, rb.position.Y, 2);
    }

    [Fact]
    public void Game_code_moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var w = new PhysicsWorld();
        var rb = w.Ball("ball", new Vector2(0f, 5f));
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(2f, 0f);
        w.Steps(10);
        // Ten steps of 0.02 seconds at 2 units a second make 0.4.
        Assert.Equal(0.4f, rb.position.X, 3);

        // The body takes over x and y and goes on at its old speed, so five more steps add 0.2.
        // The physics is flat, so z must stay at the 3 given here.
        rb.transform.position = new Vector3(10f, 1f, 3f);
        w.Steps(5);
        Assert.Equal(10.2f, rb.position.X, 3);
        Assert.Equal(1f, rb.position.Y, 3);
        Assert.Equal(new Vector3(10.2f, 1f, 3f), rb.transform.position, new Vector3Tolerance(1e-4f));

        // A spun body turns its object about z.
        rb.freezeRotation = false;
        // With any angular drag the spin would slow down and fall short of the 90 degrees expected
        // after one second.
        rb.angularDrag = 0f;
        rb.angularVelocity = 90f;
        w.Steps(50);
        Assert.Equal(90f, rb.rotation, 1);
        Assert.Equal(90f, rb.transform.eulerAngles.Z, 1);
    }

    [Fact]
    public void The_set_mass_holds_whatever_the_colliders_and_rotation_lock()
    {
        using var w = new PhysicsWorld();
        var rb = w.Ball("ball", new Vector2(0f, 5f), radius: 1f);
        rb.gravityScale = 0f;
        rb.mass = 2f;
        rb.freezeRotation = false;
        // Switching the rotation lock off and on again must not bring back a mass worked out from
        // the collider's area.
        rb.freezeRotation = true;
        rb.AddForce(new Vector2(10f, 0f));
        w.Steps(1);
        // A force acts over the next step: 10 / 2 × 0.02 gives 0.1.
        Assert.Equal(10f / 2f * Dt, rb.velocity.X, 5);
        rb.AddForce(new Vector2(0f, 4f), ForceMode2D.Impulse);
        // An impulse changes the velocity at once, by 4 / 2, with no step in between.
        Assert.Equal(2f, rb.velocity.Y, 5);
    }

    /// <summary>
    /// At 1.8 units a step the ball stands at 3.6 and then at 5.4, and touches the wall at 5 from
    /// neither place. A discrete body therefore passes it, and a continuous one has to be stopped
    /// on the way.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete, true)]
    [InlineData(CollisionDetectionMode2D.Continuous, false)]
    public void Only_a_continuous_body_is_stopped_by_a_wall_thinner_than_its_step(CollisionDetectionMode2D mode, bool passes)
    {
        using var w = new PhysicsWorld();
        w.Box("wall", new Vector2(5f, 0f), new Vector2(0.05f, 4f));
        var rb = w.Ball("shot", Vector2.Zero, radius: 0.1f);
        rb.gravityScale = 0f;
        rb.collisionDetectionMode = mode;
        rb.velocity = new Vector2(90f, 0f); // 1.8 units a step
        w.Steps(5);
        Assert.Equal(passes, rb.position.X > 5f);
    }

    [Fact]
    public void Move_position_carries_a_kinematic_body_to_the_target_over_one_step()
    {
        using var w = new PhysicsWorld();
        var rb = w.Ball("platform", new Vector2(0f, 0f));
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.MovePosition(new Vector2(1f, 0.5f));
        w.Steps(1);
        Assert.Equal(1f, rb.position.X, 3);
        Assert.Equal(0.5f, rb.position.Y, 3);
        // The movement lasts for one step: the speed that carried the body to its target must not
        // take it further.
        w.Steps(3);
        Assert.Equal(1f, rb.position.X, 3);
    }

    [Fact]
    public void Deactivated_objects_leave_the_world_and_come_back()
    {
        using var w = new PhysicsWorld();
        var ground = w.Box("ground", Vector2.Zero, new Vector2(10f, 1f));
        ground.gameObject.SetActive(false);
        var ball = w.Ball("ball", new Vector2(0f, 2f));
        w.Steps(50);
        Assert.True(ball.position.Y < -1f, "a hidden ground holds nothing up");
        // A cast of zero length asks what overlaps the box where it stands, so it finds the ground
        // at the origin when that is active.
        Assert.False(w.physics.BoxCast(Vector2.Zero, Vector2.One, 0f, Vector2.UnitY, 0f));

        ground.gameObject.SetActive(true);
        // The ground is found again before any step has run, so activation puts it back into the
        // world at once.
        Assert.True(w.physics.BoxCast(Vector2.Zero, Vector2.One, 0f, Vector2.UnitY, 0f));
        ball.transform.position = new Vector3(0f, 2f, 0f);
        // Moving the transform keeps the velocity, so without this the ball would start with the
        // speed of its long fall.
        ball.velocity = Vector2.Zero;
        w.Steps(80);
        // The ground's top is at 0.5 and the ball's centre rests 0.25 above it.
        Assert.Equal(0.75f, ball.position.Y, 1);

        // A hidden body stands still and touches nothing; shown again it carries on from where it was.
        var faller = w.Ball("faller", new Vector2(5f, 6f));
        var log = faller.gameObject.AddComponent<ContactLog>();
        w.Steps(5);
        faller.gameObject.SetActive(false);
        var hiddenAt = faller.position;
        w.Steps(20);
        Assert.Equal(hiddenAt, faller.position);
        faller.gameObject.SetActive(true);
        w.Steps(100);
        Assert.Equal(0.75f, faller.position.Y, 1);
        // A single entry shows that hiding the body in mid-air and showing it again reported no
        // extra contact.
        Assert.Equal(new[] { "collision:ground" }, log.entries);
    }

    [Fact]
    public void The_layer_matrix_decides_which_layers_collide()
    {
        using var w = new PhysicsWorld();
        w.Box("ground", Vector2.Zero, new Vector2(10f, 1f));
        w.physics.IgnoreLayerCollision(PhysicsWorld.PlayerLayer, PhysicsWorld.GroundLayer);
        // The layers are given in the opposite order to the call above, since a pair is ignored
        // both ways round.
        Assert.True(w.physics.GetIgnoreLayerCollision(PhysicsWorld.GroundLayer, PhysicsWorld.PlayerLayer));
        Assert.False(w.physics.GetIgnoreLayerCollision(PhysicsWorld.EnemyLayer, PhysicsWorld.GroundLayer));

        var ghost = w.Ball("ghost", new Vector2(0f, 2f));
        var solid = w.Ball("solid", new Vector2(2f, 2f), layer: PhysicsWorld.EnemyLayer);
        w.Steps(60);
        Assert.True(ghost.position.Y < -1f, "the ignored pair passes through");
        Assert.Equal(0.75f, solid.position.Y, 1);

        // Moving an object to another layer takes effect at the next step.
        solid.gameObject.layer = PhysicsWorld.PlayerLayer;
        // The ball was already at rest on the ground, so the change of layer has to end a contact
        // that exists, not just prevent new ones.
        w.Steps(30);
        Assert.True(solid.position.Y < 0f);

        // Passing false makes the pair collide again. The two earlier balls are already below the
        // ground, so a new one is dropped to show it.
        w.physics.IgnoreLayerCollision(PhysicsWorld.PlayerLayer, PhysicsWorld.GroundLayer, false);
        var lander = w.Ball("lander", new Vector2(-2f, 2f));
        w.Steps(60);
        Assert.Equal(0.75f, lander.position.Y, 1);
    }

    /// <summary>
    /// Eight balls of different size, speed and spin fall on a ground with a step, so that many
    /// contacts have a chance to come out in another order.
    /// </summary>
    static List<Vector2> Run()
    {
        using var w = new PhysicsWorld();
        w.Box("ground", Vector2.Zero, new Vector2(20f, 1f));
        w.Box("step", new Vector2(2f, 1f), new Vector2(1f, 1f));
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 8; i++)
        {
            var rb = w.Ball("ball" + i, new Vector2(-3f + i * 0.6f, 2f + i * 0.3f), radius: 0.2f + i * 0.01f);
            rb.freezeRotation = false;
            rb.velocity = new Vector2(1.5f - i * 0.4f, i * 0.5f);
            rb.angularVelocity = i * 30f;
            bodies.Add(rb);
        }
        w.Steps(300);
        var result = new List<Vector2>();
        foreach (var rb in bodies)
        {
            result.Add(rb.position);
            // Rotation and spin are packed into a Vector2 so that one list holds the whole result.
            result.Add(new Vector2(rb.rotation, rb.angularVelocity));
        }
        return result;
    }

    [Fact]
    public void The_same_scene_gives_the_same_positions_in_two_runs()
    {
        var first = Run();
        var second = Run();
        // Compared without a tolerance: the smallest rounding difference between the runs fails
        // the test.
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Y > 0.6f && p.Y < 2f); // something came to rest on the ground
    }

    [Fact]
    public void A_copy_gets_the_settings_and_its_own_body()
    {
        using var w = new PhysicsWorld();
        var original = w.Ball("original", new Vector2(0f, 5f));
        original.gravityScale = 0f;
        original.mass = 2.5f;
        original.drag = 0.5f;
        ((CircleCollider2D)original.gameObject.GetComponent<Collider2D>()!).radius = 0.4f;
        // One step before copying, so the original has already been simulated when its settings
        // are taken over.
        w.Steps(1);

        var copy = w.scene.Instantiate(original.gameObject);
        copy.transform.position = new Vector3(5f, 5f, 0f);
        var rb = copy.GetComponent<Rigidbody2D>()!;
        Assert.Equal(0f, rb.gravityScale);
        Assert.Equal(2.5f, rb.mass);
        Assert.Equal(0.5f, rb.drag);
        Assert.Equal(0.4f, copy.GetComponent<CircleCollider2D>()!.radius);

        rb.velocity = new Vector2(3f, 0f);
        w.Steps(10);
        Assert.Equal(new Vector2(0f, 5f), original.position);
        // Without drag ten steps would add 0.6; a drag of 0.5 divides the speed by 1.01 in each
        // step and leaves about 0.57, which rounds to 5.6.
        Assert.Equal(5.6f, rb.position.X, 1);
        Assert.Equal(5f, rb.position.Y, 3);
    }

    /// <summary>
    /// The piece starts at its parent's place, (1, 2, 0), so after one second at 2 and 4 units a
    /// second it is at x = 3 and z = 4, having fallen about 5 units to y = -3.003.
    /// </summary>
    [Fact]
    public void A_3d_body_flies_spins_and_falls_in_depth()
    {
        using var w = new PhysicsWorld();
        var parent = w.scene.CreateObject("debris");
        parent.transform.position = new Vector3(1f, 2f, 0f);
        var piece = w.scene.CreateObject("piece", parent.transform);
        var rb = piece.AddComponent<Rigidbody3D>();
        rb.velocity = new Vector3(2f, 0f, 4f);
        rb.angularVelocity = new Vector3(0f, 0f, 180f);
        rb.angularDrag = 0f;

        w.Steps(50); // one second

        var p = piece.transform.position;
        Assert.Equal(3f, p.X, 3);
        Assert.Equal(4f, p.Z, 3);
        // Semi-implicit steps: the fall is g·dt²·n(n+1)/2.
        Assert.Equal(2f - 9.81f * Dt * Dt * 50 * 51 / 2f, p.Y, 3);
        Assert.Equal(-9.81f, rb.velocity.Y, 3);
        Assert.Equal(180f, piece.transform.localEulerAngles.Z, 1);

        // A hidden 3D body has to stay exactly where it was, although it still had speed and spin.
        piece.SetActive(false);
        w.Steps(10);
        Assert.Equal(p, piece.transform.position);
    }
}

/// <summary>
/// Compares vectors by the straight distance between them, not component by component. The hash is
/// the same for all, because two vectors that count as equal within the tolerance must not get
/// different hashes.
/// </summary>
sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
