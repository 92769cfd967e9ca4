/*
 * Checks that a force and a MovePosition given to a body while its object is inactive or its
 * simulation is off leave no trace once it is back.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine.Physics;

public class StalePushTests
{
    [Theory]
    [InlineData(true)]  // hidden
    [InlineData(false)] // switched off
    public void A_push_given_while_a_body_is_out_of_the_world_is_dropped(bool hide)
    {
        using var w = new PhysicsWorld();
        var rb = w.Ball("ball", new Vector2(0, 5));
        // With gravity off, a sideways speed or shift at the end could come from nothing but the
        // push.
        rb.gravityScale = 0f;
        w.Steps(2);
        if (hide) rb.gameObject.SetActive(false);
        else rb.simulated = false;
        rb.AddForce(new Vector2(1000f, 0f));
        rb.MovePosition(new Vector2(50f, 5f));
        w.Steps(2);
        if (hide) rb.gameObject.SetActive(true);
        else rb.simulated = true;
        w.Steps(5);
        Assert.True(MathF.Abs(rb.velocity.X) < 0.01f, $"velocity {rb.velocity}");
        Assert.True(MathF.Abs(rb.transform.position.X) < 0.01f, $"position {rb.transform.position}");
    }
}
