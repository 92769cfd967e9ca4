using Runnel.Engine;
using Runnel.Game;
using Runnel.Tests.Game.Flow;

namespace Runnel.Tests.Game.Camera;

[Collection("DataControl")]
public sealed class ParallaxTests
{
    [Theory]
    [InlineData(4f, 27f, 28f)]    // 7 tiles, the first odd count reaching 27
    [InlineData(9f, 27f, 27f)]    // exactly 3 tiles
    [InlineData(13.5f, 27f, 40.5f)]
    [InlineData(10f, 33f, 50f)]   // 4 tiles would do, but the count is odd: 5
    [InlineData(30f, 27f, 30f)]   // already wide enough
    public void A_tiled_layer_is_drawn_an_odd_number_of_tiles_wide_covering_three_views(float tile, float minWidth, float drawn)
    {
        Assert.Equal(drawn, Parallax.DrawnWidth(tile, minWidth), 4);
    }

    [Fact]
    public void The_first_set_up_sizes_and_places_the_layers_and_later_ones_only_centre_them()
    {
        using var rig = new RunRig(1080, 1920, 9).Boot();
        var hills = rig.layers[0];
        var clouds = rig.layers[1];
        var sun = rig.layers[2];
        float camX = rig.camera.transform.position.X;
        float top = rig.cam.GetCamWorldTop();

        Assert.Equal(new Vector2(28f, 3f), hills.size);
        Assert.Equal(new Vector2(30f, 6f), clouds.size);
        Assert.Equal(new[] { 4f, 30f, 0f }, rig.parallax.xSizes);
        Assert.False(sun.gameObject.activeSelf); // not tiled: switched off
        // The top layer's bottom edge lies 2 units below the top of the view.
        Assert.Equal(top - 2f + 3f, clouds.transform.position.Y, 4);
        Assert.All(rig.layers, l => Assert.Equal(camX, l.transform.position.X));
        Assert.Equal(1f, hills.transform.position.Y);

        // A later set-up with the camera elsewhere re-centres the layers and changes nothing else.
        rig.parallax.camTransform.position = new Vector3(50f, 4.5f, -10f);
        rig.parallax.ResetParallax(top + 5f);
        Assert.Equal(new Vector2(28f, 3f), hills.size);
        Assert.Equal(top - 2f + 3f, clouds.transform.position.Y, 4);
        Assert.All(rig.layers, l => Assert.Equal(50f, l.transform.position.X));
    }

    [Fact]
    public void Layers_follow_their_share_of_the_camera_and_wrap_one_tile_at_a_time()
    {
        using var rig = new RunRig(1080, 1920, 9).Boot();
        rig.lev.currentPos = 10_000;
        rig.cam.InitializeCamera();
        rig.cam.StopFollow();
        rig.host.Step();
        var hills = rig.layers[0].transform;   // speed 0: stays in the world, tile 4
        var clouds = rig.layers[1].transform;  // speed 1: moves with the camera
        var sun = rig.layers[2].transform;     // speed 0.5
        float start = rig.camera.transform.position.X;
        float hillsX = hills.position.X, cloudsOffset = clouds.position.X - start, sunX = sun.position.X;

        void MoveCameraTo(float x)
        {
            rig.cam.trackingPos = new Vector3(x, rig.cam.trackingPos.Y, rig.cam.trackingPos.Z);
            rig.host.Step();
        }

        MoveCameraTo(start + 3f);
        Assert.Equal(hillsX, hills.position.X);
        Assert.Equal(cloudsOffset, clouds.position.X - rig.camera.transform.position.X, 4);
        Assert.Equal(sunX + 1.5f, sun.position.X, 4);

        MoveCameraTo(start + 4.5f); // past the hills' x plus a tile
        Assert.Equal(hillsX + 4f, hills.position.X, 4);

        MoveCameraTo(start + 20f); // far ahead in one frame: one tile a frame
        Assert.Equal(hillsX + 8f, hills.position.X, 4);
        rig.host.Step();
        Assert.Equal(hillsX + 12f, hills.position.X, 4);
        Assert.Equal(cloudsOffset, clouds.position.X - rig.camera.transform.position.X, 4);
        Assert.Equal(sunX + 10f, sun.position.X, 4);
    }

    [Fact]
    public void The_water_bobs_with_game_time_and_stands_still_while_it_is_stopped()
    {
        using var rig = new RunRig().Boot();
        for (int i = 0; i < 50; i++)
        {
            rig.host.Step();
            float t = rig.scene.time.time;
            Assert.Equal(0.025f * MathF.Sin(3f * t), rig.parallax.waterSlosher.localPosition.Y, 5);
        }
        rig.scene.time.timeScale = 0f;
        float held = rig.parallax.waterSlosher.localPosition.Y;
        rig.host.RunFrames(20);
        Assert.Equal(held, rig.parallax.waterSlosher.localPosition.Y);
    }
}
