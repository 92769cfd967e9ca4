using Runnel.Engine;
using Runnel.Game;

namespace Runnel.Tests.Game.Camera;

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

    static SpriteRenderer Renderer(Transform layer) => layer.gameObject.GetComponent<SpriteRenderer>()!;

    [Fact]
    public void The_first_set_up_sizes_and_places_the_layers_and_later_ones_only_centre_them()
    {
        using var rig = new GameRig(1080, 1920, boot: false);
        var parallax = rig.parts.parallax;
        var layers = parallax.backgrounds;
        Assert.True(layers.Length >= 3);
        // One layer set to plain drawing: it has no tile to repeat, so the set-up switches it off.
        var plain = layers[^1];
        Renderer(plain).drawMode = SpriteDrawMode.Simple;
        var tiles = layers.Select(l => Renderer(l).size).ToArray();
        var heights = layers.Select(l => l.position.Y).ToArray();
        rig.Boot();

        float camX = rig.parts.camera.transform.position.X;
        float top = rig.parts.cameraControl.GetCamWorldTop();
        float minWidth = 3f * 9f; // three views of the scene's 9 units
        for (int i = 0; i < layers.Length - 1; i++)
        {
            Assert.Equal(tiles[i].X, parallax.xSizes[i]);
            Assert.Equal(Parallax.DrawnWidth(tiles[i].X, minWidth), Renderer(layers[i]).size.X, 4);
            Assert.True(Renderer(layers[i]).size.X >= minWidth);
            Assert.Equal(tiles[i].Y, Renderer(layers[i]).size.Y);
            Assert.Equal(camX, layers[i].position.X, 4);
            if (i != 1) Assert.Equal(heights[i], layers[i].position.Y);
        }
        Assert.False(plain.gameObject.activeSelf);
        Assert.Equal(0f, parallax.xSizes[^1]);
        // The top layer's bottom edge lies 2 units below the top of the view.
        var clouds = Renderer(layers[1]);
        Assert.Equal(top - 2f, clouds.bounds.min.Y, 3);

        // A later set-up with the camera elsewhere re-centres the layers and changes nothing else.
        var sizes = layers.Select(l => Renderer(l).size).ToArray();
        float cloudsY = layers[1].position.Y;
        parallax.camTransform.position = new Vector3(50f, 4.5f, -10f);
        parallax.ResetParallax(top + 5f);
        Assert.Equal(sizes, layers.Select(l => Renderer(l).size));
        Assert.Equal(cloudsY, layers[1].position.Y, 4);
        Assert.All(layers, l => Assert.Equal(50f, l.position.X));
    }

    [Fact]
    public void Layers_follow_their_share_of_the_camera_and_wrap_one_tile_at_a_time()
    {
        using var rig = new GameRig(1080, 1920);
        var cam = rig.parts.cameraControl;
        var parallax = rig.parts.parallax;
        cam.StopFollow();
        rig.host.Step();
        var layers = parallax.backgrounds;
        var speeds = parallax.paralaxSpeed;
        Assert.Contains(speeds, s => s == 1f);
        Assert.Contains(speeds, s => s < 1f);
        float start = rig.parts.camera.transform.position.X;
        var startX = layers.Select(l => l.position.X).ToArray();

        void MoveCameraTo(float x)
        {
            cam.trackingPos = new Vector3(x, cam.trackingPos.Y, cam.trackingPos.Z);
            rig.host.Step();
        }

        // A small move: every layer follows its share, none has fallen a tile behind.
        MoveCameraTo(start + 3f);
        for (int i = 0; i < layers.Length; i++)
            Assert.Equal(startX[i] + 3f * speeds[i], layers[i].position.X, 3);

        // Far ahead in one frame, so far that every slower layer falls many tiles behind: each moves its share
        // and one tile; the next frames, with the camera standing still, one more tile each, and only to the right.
        const float jump = 2000f;
        var before = layers.Select(l => l.position.X).ToArray();
        MoveCameraTo(start + 3f + jump);
        float camX = rig.parts.camera.transform.position.X;
        for (int i = 0; i < layers.Length; i++)
        {
            float followed = before[i] + jump * speeds[i];
            if (speeds[i] == 1f)
            {
                Assert.Equal(followed, layers[i].position.X, 2); // keeps its place on screen, never wraps
                continue;
            }
            Assert.True(camX - followed > 3f * parallax.xSizes[i]);
            Assert.Equal(followed + parallax.xSizes[i], layers[i].position.X, 2);
        }
        for (int step = 1; step <= 2; step++)
        {
            before = layers.Select(l => l.position.X).ToArray();
            rig.host.Step();
            Assert.Equal(camX, rig.parts.camera.transform.position.X);
            for (int i = 0; i < layers.Length; i++)
                Assert.Equal(before[i] + (speeds[i] == 1f ? 0f : parallax.xSizes[i]), layers[i].position.X, 2);
        }
    }

    [Fact]
    public void The_water_bobs_with_game_time_and_stands_still_while_it_is_stopped()
    {
        using var rig = new GameRig();
        var slosher = rig.parts.parallax.waterSlosher;
        for (int i = 0; i < 50; i++)
        {
            rig.host.Step();
            float t = rig.scene.time.time;
            Assert.Equal(0.025f * MathF.Sin(3f * t), slosher.localPosition.Y, 5);
        }
        rig.scene.time.timeScale = 0f;
        float held = slosher.localPosition.Y;
        rig.host.RunFrames(20);
        Assert.Equal(held, slosher.localPosition.Y);
    }
}
