using Runnel.Engine;
using Runnel.Game.Composition;
using Runnel.Game.Level;
using Xunit.Abstractions;

namespace Runnel.Tests.Game.Level;

/// <summary>
/// Streams every shipped level through the real placement, with rings far larger than needed, and counts at each
/// section call how many objects of each kind are still in view or ahead of the camera. A ring must hold more than
/// that, or its oldest object would be taken from under the player's eyes.
/// </summary>
[Collection("LevelSingletons")]
public class RingSizeTests(ITestOutputHelper output)
{
    public record Needs(int platforms, int spikes, int enemies, int springs, int coins);

    public static Needs Measure(LevelAsset[] assets, IEnumerable<int> sceneWidths)
    {
        int platforms = 0, spikes = 0, enemies = 0, springs = 0, coins = 0;
        foreach (int w in sceneWidths)
        {
            using var rig = new LevelRig(assets, sceneWidth: w, ringSize: 300, coinRingSize: 300);
            rig.level.autoGenEnemies = true;
            for (int level = 0; level < assets.Length; level++)
            {
                rig.SetUp(level);
                // At the set-up everything placed is ahead of the camera.
                float viewLeft = float.NegativeInfinity;
                while (true)
                {
                    platforms = Math.Max(platforms, Live(rig.platforms, viewLeft, Block));
                    spikes = Math.Max(spikes, Live(rig.spikes, viewLeft, Block));
                    // The tutorial enemy of a first attempt comes on top of the streamed ones.
                    enemies = Math.Max(enemies, Live(rig.enemies, viewLeft, Unit) + 1);
                    springs = Math.Max(springs, Live(rig.springs, viewLeft, Unit));
                    coins = Math.Max(coins, rig.coins.Count(c => c.gameObject.activeSelf && c.localPosition.X + 0.5f > viewLeft));
                    if (rig.goal.activeSelf) break;
                    // The camera calls for the next section one scene width before the front.
                    float cameraX = rig.level.currentPos - w;
                    viewLeft = cameraX - w * 0.5f;
                    rig.player.position = new Vector3(cameraX, 0f, 0f);
                    rig.level.PlaceNextSection();
                }
            }
        }
        return new Needs(platforms, spikes, enemies, springs, coins);
    }

    static float Block(GameObject g) => g.transform.position.X + g.GetComponent<SpriteRenderer>()!.size.X * 0.5f;
    static float Unit(GameObject g) => g.transform.position.X + 0.5f;

    static int Live(GameObject[] ring, float viewLeft, Func<GameObject, float> rightEdge) =>
        ring.Count(g => g.activeSelf && rightEdge(g) > viewLeft);

    [Fact]
    public void The_rings_hold_more_than_any_shipped_level_shows_at_once()
    {
        var assets = LevelAsset.LoadFolder(Path.Combine(RepoPaths.Assets, "levels"));
        var needs = Measure(assets, [9, 10, 11]);
        output.WriteLine($"most at once: {needs}");
        Assert.True(GameTuning.platformRingSize > needs.platforms, $"platforms: {needs.platforms}");
        Assert.True(GameTuning.spikeRingSize > needs.spikes, $"spikes: {needs.spikes}");
        Assert.True(GameTuning.enemyRingSize > needs.enemies, $"enemies: {needs.enemies}");
        Assert.True(GameTuning.springRingSize > needs.springs, $"springs: {needs.springs}");
        Assert.True(GameTuning.coinRingSize > needs.coins, $"coins: {needs.coins}");
    }
}
