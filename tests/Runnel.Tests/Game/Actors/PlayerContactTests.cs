using Runnel.Engine;
using Runnel.Game;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.Game.Actors;

[Collection("DataControl")]
public class PlayerContactTests
{
    [Theory]
    // lowest point below the block's top, centre's x from the block's left edge → harmless, lifted by
    [InlineData(0.55f, -0.3f, true, 0.56f)]   // within the tolerance, still left of the edge: lifted on top
    [InlineData(0.65f, -0.3f, false, 0f)]     // deeper: a wall
    [InlineData(1.00f, -0.45f, false, 0f)]    // running into a rise of a whole height
    [InlineData(0.01f, -0.3f, true, 0f)]      // standing on top already
    [InlineData(0.9f, 0.1f, true, 0f)]        // the middle is over the block: no wall, no lift
    public void The_edge_test_lifts_onto_a_step_and_stops_at_a_wall(float below, float fromLeft, bool harmless, float lift)
    {
        using var stage = new ActorStage().Level((Ground, 0, 20)).Start();
        stage.player.rb.gravityScale = 0f;
        stage.player.storedVelocity = new Vector2(4f, -3f);
        const float left = 10f, top = 3.28f;
        var block = Bounds.FromMinMax(new Vector3(left, -20f, 0f), new Vector3(left + 2f, top, 0f));
        var start = new Vector3(left + fromLeft, top - below + 0.5f, 0f);
        stage.player.transform.position = start;

        bool result = stage.player.CheckEdgeCollisionOld(block);

        Assert.Equal(harmless, result);
        var p = stage.player.transform.position;
        if (lift > 0f)
        {
            Assert.Equal(start.Y + lift, p.Y, 3);
            Assert.Equal(start.X + 0.01f, p.X, 4);
            Assert.Equal(new Vector2(4f, 0f), stage.player.rb.velocity);   // speed back, no fall
        }
        else Assert.Equal(start, p);
    }

    [Fact]
    public void Running_into_a_rise_is_a_fatal_wall_and_a_landing_on_top_is_not()
    {
        using var stage = new ActorStage().Level((Ground, 0, 4), (Ground, 1, 6)).Start();
        stage.RunTo(6f, _ => false, maxFrames: 120);
        Assert.Equal(DeathCause.Wall, stage.death);
        Assert.False(stage.player.isAlive);
        Assert.True(stage.x < 4f);

        using var jumped = new ActorStage().Level((Ground, 0, 4), (Ground, 1, 6)).Start();
        bool tapped = false;
        jumped.RunTo(8f, p => !tapped && (tapped = p.rb.position.X > 2.5f));
        Assert.Equal(DeathCause.None, jumped.death);
        Assert.True(jumped.x >= 8f);
        Assert.InRange(jumped.y, 1.7f, 1.8f);   // running on the higher block
    }

    /// <summary>
    /// The game's walker standing still at a place, its body's box moved onto the character so that the two touch
    /// wherever the limit being tried puts the walker: the character judges the contact by their origins alone.
    /// </summary>
    static EnemyControl StandingWalker(ActorStage stage, Vector3 at, Vector2 boxCentre)
    {
        var enemy = stage.Walker(at);
        enemy.moveSpeed = 0f;
        enemy.GetComponent<BoxCollider2D>()!.offset = new Vector2(boxCentre.X - at.X, boxCentre.Y - at.Y);
        return enemy;
    }

    [Theory]
    // height of the character above the enemy, how far the enemy is ahead, invisible → stomped
    [InlineData(0.9f, 1.0f, false, true)]    // exactly 0.9 above: stomped
    [InlineData(0.8f, 1.0f, false, false)]   // lower: struck
    [InlineData(0.0f, 0.4f, false, false)]   // exactly 0.4 ahead: struck
    [InlineData(0.0f, 0.3f, false, true)]    // closer than 0.4: stomped
    [InlineData(0.0f, -0.2f, false, true)]   // behind: stomped
    [InlineData(0.0f, 1.0f, true, true)]     // invisible: every walker dies
    public void An_enemy_is_stomped_or_strikes_at_the_limits(float above, float ahead, bool invisible, bool stomped)
    {
        using var stage = new ActorStage().Level((Ground, 0, 20)).Start();
        var player = stage.player;
        player.moveSpeed = 0f;
        player.rb.gravityScale = 0f;
        player.isInvisible = invisible;
        var p = new Vector3(2f, 1f, 0f);
        player.transform.position = p;
        player.rb.velocity = Vector2.Zero;   // held still in the air: the run's speed would carry it past the limit
        // Nudged by a unit in the last place where needed, so the difference is the limit itself.
        float ey = p.Y - above;
        while (p.Y - ey > above) ey = MathF.BitIncrement(ey);
        while (p.Y - ey < above) ey = MathF.BitDecrement(ey);
        var e = new Vector3(p.X + ahead, ey, 0f);
        Assert.Equal(above, p.Y - e.Y);
        Assert.Equal(p.X + ahead, e.X);
        var enemy = StandingWalker(stage, e, new Vector2(p.X, p.Y));

        stage.host.RunFrames(3);

        var anim = enemy.GetComponent<Animator>()!;
        Assert.Equal(stomped ? "EnemyDie" : "EnemyHit", anim.GetCurrentStateName());
        Assert.Equal(!stomped, stage.scene.preferences.HasKey(PreferenceKeys.StruckByEnemy));
        Assert.Equal(stomped ? DeathCause.None : DeathCause.Enemy, stage.death);
        Assert.Equal(stomped, stage.player.isAlive);
        if (!stomped)
        {
            Assert.Equal(1, stage.scene.preferences.GetInt(PreferenceKeys.StruckByEnemy));
            Assert.False(enemy.enabled);
            Assert.Equal(ahead > 0 ? 1f : -1f, enemy.transform.localScale.X);   // turned toward the character
        }
        else Assert.True(enemy.enabled);   // it walks on while its dying animation plays
    }

    [Fact]
    public void A_walker_turns_where_its_ground_ends_and_at_a_wall()
    {
        using var stage = new ActorStage().Level((Ground, 0, 3), (Ground, 0, 2), (Ground, 2, 3)).Start();
        stage.player.gameObject.SetActive(false);
        var enemy = stage.Walker(new Vector3(4.5f, 0f, 0f), direction: -1);   // walking right, toward the block two higher at x = 5
        Assert.Equal(-1f, enemy.transform.localScale.X);

        float maxX = 0f, minX = 10f;
        for (int i = 0; i < 60 * 20; i++)
        {
            stage.host.Step();
            maxX = MathF.Max(maxX, enemy.transform.position.X);
            minX = MathF.Min(minX, enemy.transform.position.X);
        }
        // The ground runs on far to the left, so only the wall at x = 5 turns it.
        Assert.InRange(maxX, 4.5f, 4.6f);
        Assert.True(minX < 1f);
        Assert.True(enemy.moveSpeed > 0f);   // walking left again after the turn
    }
}
