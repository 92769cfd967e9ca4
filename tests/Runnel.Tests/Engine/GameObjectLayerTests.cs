/*
 * Checks that GameObject.layer accepts 0 to 31, that Instantiate copies it, and that a refused
 * value throws an error naming the object and the range.
 */
using Runnel.Engine;

namespace Runnel.Tests.Engine;

public class GameObjectLayerTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(8, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(40, false)]
    [InlineData(-1, false)]
    [InlineData(int.MinValue, false)]
    public void A_layer_outside_0_to_31_is_refused_and_the_old_one_kept(int layer, bool accepted)
    {
        using var t = new TempScene();
        var go = t.scene.CreateObject("Player");
        // Not the default 0, so the last assertion can tell a kept layer from one that was reset.
        go.layer = 3;
        if (accepted)
        {
            go.layer = layer;
            Assert.Equal(layer, go.layer);
            Assert.Equal(layer, t.scene.Instantiate(go).layer);
            return;
        }
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = layer);
        Assert.Contains("'Player'", e.Message);
        Assert.Contains("0 to 31", e.Message);
        Assert.Equal(3, go.layer);
    }
}
