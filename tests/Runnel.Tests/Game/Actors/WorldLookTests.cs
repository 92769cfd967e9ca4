/*
 * Runs the composed game in a headless rig and reads its renderers and transforms to check how a
 * drowning and the enemy walkers look. The first test kills the player, waits for the body to
 * touch the water and compares the splash with the water's layer and surface height. The other two
 * look at a walker's art, once in the enemy lesson and once after a stomp and a second placing.
 * xUnit builds a new instance for each test, so each has its own save folder.
 */
using Runnel.Engine;
using Runnel.Game;
using Runnel.Game.Composition;
using Runnel.Tests.Game.UI;

namespace Runnel.Tests.Game.Actors;

/// <summary>What the world shows of a drowning and of the enemy lesson's walker.</summary>
[Collection("DataControl")]
public sealed class WorldLookTests : IDisposable
{
    readonly SaveFiles _save = new(new MainData(0, 0, 0, 0, 0));

    public void Dispose() => _save.Dispose();

    [Fact]
    public void The_drowning_splash_rises_well_above_the_surface_in_front_of_the_water()
    {
        using var rig = new GameRig(dataPath: _save.dir, tutorialDone: true);
        rig.StartRun();
        rig.host.RunFrames(10);
        rig.player.DieNoSlowDown();
        Assert.True(rig.host.RunUntil(() => rig.parts.deadPlayer.touchedWater, 300), "the body reaches the water");
        rig.host.RunFrames(2);
        var splash = Assert.Single(All<SpriteRenderer>(rig.scene), r => r.gameObject.activeInHierarchy && r.gameObject.name.StartsWith("EffectSplash"));
        var water = rig.parts.water.GetComponent<SpriteRenderer>()!;
        var layers = GameScene.SortingLayers.ToList();
        // Tuples compare by layer position first and by sorting order only within the same layer.
        // A splash on a later layer passes with any order, while one on the water's own layer
        // needs an order of at least 2.
        var drawnAfter = (layers.IndexOf(splash.sortingLayerName), splash.sortingOrder).CompareTo((layers.IndexOf(water.sortingLayerName), 1));
        Assert.True(drawnAfter > 0, $"the splash ({splash.sortingLayerName} {splash.sortingOrder}) is drawn behind the water");
        Assert.True(splash.bounds.max.Y > GameTuning.waterSurface + 1f, $"the splash reaches only {splash.bounds.max.Y}");
        Assert.True(splash.bounds.min.Y < GameTuning.waterSurface, "the splash stands in the water");
    }

    [Fact]
    public void The_enemy_lessons_walker_stands_with_its_walking_face_until_it_is_stomped()
    {
        using var rig = new GameRig(dataPath: _save.dir, tutorialDone: false);
        rig.StartRun();
        rig.host.RunFrames(5);
        // The lesson's walker is told apart by being active with its EnemyControl disabled. Single
        // also fails the test if there are none or several of these.
        var walker = rig.parts.levelObjectControl.enemys.Single(e => e.activeSelf && !e.GetComponent<EnemyControl>()!.enabled);
        var art = walker.transform.Find("Art")!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(SpriteNames.EnemyWalk0, art.sprite!.name);
        Assert.Equal(Vector3.One, art.transform.localScale);
    }

    [Fact]
    public void A_walker_taken_again_from_the_ring_after_a_stomp_walks_at_its_own_size()
    {
        using var rig = new GameRig(dataPath: _save.dir, tutorialDone: true);
        var walker = rig.parts.levelObjectControl.enemys[0];
        var control = walker.GetComponent<EnemyControl>()!;
        var art = walker.transform.Find("Art")!;
        walker.SetActive(true);
        control.PlaceEnemy(0);
        rig.host.RunFrames(3);
        control.KillEnemy();
        Assert.True(rig.host.RunUntil(() => !walker.activeSelf, 120), "the stomped walker is taken away");

        // The same object is activated and placed just as before, so a scale left over from the
        // stomp would show in its art.
        walker.SetActive(true);
        control.PlaceEnemy(0);
        rig.host.RunFrames(3);
        Assert.Equal(Vector3.One, art.localScale);
    }

    /// <summary>
    /// Gathers the components object by object without looking at whether they are active, so
    /// callers filter that themselves.
    /// </summary>
    static IEnumerable<T> All<T>(Scene scene) where T : class
    {
        var found = new List<T>();
        foreach (var o in scene.objects)
        {
            var list = new List<T>();
            o.GetComponents(list);
            found.AddRange(list);
        }
        return found;
    }
}
