using Raylib_cs;
using Runnel.Desktop;
using Runnel.Engine;
using EngineColor = Runnel.Engine.Color;

namespace Runnel.Tests.Desktop;

/// <summary>The renderer in a real window (under Xvfb on CI): what reaches the pixels.</summary>
[Collection("Window")]
public sealed class RendererWindowTests : IDisposable
{
    /// <summary>
    /// The pixel positions in the tests are worked out from this size, and AssertPixel uses Height
    /// to turn y over, so changing either number means working them out again.
    /// </summary>
    const int Width = 160, Height = 120;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Must come before OpenWindow, so that a machine without a display skips the test instead of
    /// failing to open a window.
    /// </summary>
    static void RequireDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");

    /// <summary>A 16 x 8 atlas: a white square on the left, a half-transparent white one on the right.</summary>
    SpriteAtlas WriteAtlas()
    {
        Directory.CreateDirectory(_dir);
        var image = Raylib.GenImageColor(16, 8, Raylib_cs.Color.White);
        // An alpha of 128 is 128 / 255, about 0.502, which the tests treat as one half.
        Raylib.ImageDrawRectangle(ref image, 8, 0, 8, 8, new Raylib_cs.Color(255, 255, 255, 128));
        Assert.True(Raylib.ExportImage(image, Path.Combine(_dir, "atlas.png")));
        Raylib.UnloadImage(image);
        // The sprite rectangles must match the halves drawn above. At 8 pixels per unit an 8 x 8
        // sprite is one unit square, which is why Quad can use a size in units as the scale.
        File.WriteAllText(Path.Combine(_dir, "atlas.json"), """
            { "image": "atlas.png", "width": 16, "height": 8, "pixelsPerUnit": 8,
              "sprites": [ { "name": "white", "x": 0, "y": 0, "w": 8, "h": 8 },
                           { "name": "half", "x": 8, "y": 0, "w": 8, "h": 8 } ] }
            """);
        return SpriteAtlas.Load(Path.Combine(_dir, "atlas.json"));
    }

    static void OpenWindow()
    {
        // Set before InitWindow, which otherwise logs a page of information about the device.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Runnel renderer test");
        Assert.True(Raylib.IsWindowReady());
    }

    /// <summary>Opens the test window and runs a test with a renderer and a scene of the window's size; closes both after.</summary>
    static void InWindow(Action<RaylibRenderer, TempScene> test)
    {
        RequireDisplay();
        OpenWindow();
        var renderer = new RaylibRenderer();
        try
        {
            using var t = new TempScene(width: Width, height: Height);
            test(renderer, t);
        }
        finally
        {
            renderer.Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Draws one frame, then whatever <paramref name="after"/> draws through raylib itself, and reads the back buffer
    /// before it is swapped away.
    /// </summary>
    static Raylib_cs.Color[,] Frame(RaylibRenderer renderer, Scene scene, Action? after = null)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene);
        after?.Invoke();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new Raylib_cs.Color[image.Width, image.Height];
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                pixels[x, y] = Raylib.GetImageColor(image, x, y);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }

    // Pixel at (x, y) measured up from the bottom-left, as the game measures the screen.
    static void AssertPixel(Raylib_cs.Color[,] pixels, int x, int yUp, float r, float g, float b, string what)
    {
        // Image rows run from the top, so a y of 5 from the bottom is row 120 - 1 - 5 = 114.
        var p = pixels[x, Height - 1 - yUp];
        // Three steps out of 255 allow for rounding in the blend and for the alpha that is not
        // exactly one half.
        bool near = Math.Abs(p.R - r * 255f) <= 3 && Math.Abs(p.G - g * 255f) <= 3 && Math.Abs(p.B - b * 255f) <= 3;
        Assert.True(near, $"{what}: expected ({r}, {g}, {b}) at ({x}, {yUp}), got ({p.R / 255f:0.###}, {p.G / 255f:0.###}, {p.B / 255f:0.###})");
    }

    static SpriteRenderer Quad(Scene scene, Sprite sprite, Vector2 centre, Vector2 size, EngineColor color)
    {
        var r = scene.CreateObject("quad").AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = color;
        r.transform.position = new Vector3(centre, 0);
        r.transform.localScale = new Vector3(size, 1);
        return r;
    }

    [SkippableFact]
    public void The_world_is_seen_through_the_camera_y_up_and_flashing_sprites_move_toward_the_flash_colour()
    {
        InWindow((renderer, t) =>
        {
            var scene = t.scene;
            scene.rendering.atlas = WriteAtlas();
            var cam = scene.CreateObject("Camera").AddComponent<Camera>();
            cam.orthographicSize = 3f; // 6 units high, 8 across: 20 px per unit
            cam.backgroundColor = EngineColor.black;
            var white = scene.rendering.atlas.Get("white");

            var flashed = Quad(scene, white, new(-2, 0), new(4, 6), EngineColor.white);
            flashed.material.SetColor("_FlashColor", EngineColor.red);
            flashed.material.SetFloat("_FlashAmount", 0.5f);
            Quad(scene, white, new(2, 0), new(4, 6), new EngineColor(0, 1, 0));
            var strip = Quad(scene, white, new(0, 2.5f), new(8, 1), EngineColor.blue);
            strip.sortingOrder = 1;
            // A tinted, half-transparent sprite with a full flash keeps its alpha: the flash colour at half strength.
            var ghost = Quad(scene, scene.rendering.atlas.Get("half"), new(-3, -2.5f), new(1, 1), new EngineColor(0, 0, 1));
            ghost.sortingOrder = 2;
            ghost.material.SetColor("_FlashColor", EngineColor.white);
            ghost.material.SetFloat("_FlashAmount", 1f);

            t.host.Step();
            renderer.Load(scene.rendering);
            var pixels = Frame(renderer, scene);

            AssertPixel(pixels, 40, 60, 1f, 0.5f, 0.5f, "white flashed red by half");
            AssertPixel(pixels, 120, 60, 0f, 1f, 0f, "green, not flashed");
            AssertPixel(pixels, 80, 110, 0f, 0f, 1f, "the strip at the top of the view");
            AssertPixel(pixels, 120, 5, 0f, 1f, 0f, "the bottom of the view");
            // The ghost over the flashed white (1, 0.5, 0.5), blended at alpha 0.5 with white.
            AssertPixel(pixels, 20, 10, 1f, 0.75f, 0.75f, "a full flash keeps the texel's alpha");

            // Moving the camera moves the view: the green half now fills the left of the window.
            cam.transform.position = new Vector3(4, 0, 0);
            t.host.Step();
            pixels = Frame(renderer, scene);
            AssertPixel(pixels, 40, 60, 0f, 1f, 0f, "green after the camera moved");
            AssertPixel(pixels, 120, 60, 0f, 0f, 0f, "background right of everything");
        });
    }

    [SkippableFact]
    public void A_frame_of_more_quads_than_the_buffer_first_holds_each_a_run_of_its_own_draws_every_one()
    {
        InWindow((renderer, t) =>
        {
            var scene = t.scene;
            scene.rendering.atlas = WriteAtlas();
            var cam = scene.CreateObject("Camera").AddComponent<Camera>();
            cam.orthographicSize = 3f; // 20 px per unit
            cam.backgroundColor = EngineColor.black;
            var white = scene.rendering.atlas.Get("white");
            // A first frame of one quad makes the buffer at its first size.
            var one = Quad(scene, white, new(0, 0), new(8, 6), EngineColor.green);
            t.host.Step();
            renderer.Load(scene.rendering);
            AssertPixel(Frame(renderer, scene), 80, 60, 0f, 1f, 0f, "the one quad");
            one.enabled = false;
            // 80 x 60 squares of 2 x 2 px, every other one flashed to red, so each quad starts a new draw.
            const int across = Width / 2, up = Height / 2;
            for (int j = 0; j < up; j++)
                for (int i = 0; i < across; i++)
                {
                    var q = Quad(scene, white, new(-4f + 0.1f * i + 0.05f, -3f + 0.1f * j + 0.05f), new(0.1f, 0.1f), EngineColor.blue);
                    if ((i + j) % 2 == 1)
                    {
                        q.material.SetColor("_FlashColor", EngineColor.red);
                        q.material.SetFloat("_FlashAmount", 1f);
                    }
                }

            t.host.Step();
            for (int frame = 0; frame < 2; frame++)
            {
                var pixels = Frame(renderer, scene);
                int wrong = 0;
                string? first = null;
                for (int j = 0; j < up; j++)
                    for (int i = 0; i < across; i++)
                    {
                        var p = pixels[2 * i + 1, Height - 1 - (2 * j + 1)];
                        bool red = (i + j) % 2 == 1;
                        if (p.R != (red ? 255 : 0) || p.B != (red ? 0 : 255) || p.G != 0)
                        {
                            wrong++;
                            first ??= $"square ({i}, {j}) is ({p.R}, {p.G}, {p.B})";
                        }
                    }
                Assert.True(wrong == 0, $"frame {frame}: {wrong} of {across * up} squares wrong, the first {first}");
            }
        });
    }

    [SkippableFact]
    public void Neighbours_that_differ_only_in_flash_or_texture_keep_their_own_and_a_surround_leaves_raylib_as_it_was()
    {
        InWindow((renderer, t) =>
        {
            var scene = t.scene;
            // A view half as wide as it is high: 60 x 120 pixels in the middle of the window, a surround either side.
            scene.screen.SetViewportAspects(0.5f, 0.5f);
            scene.rendering.surroundColor = new EngineColor(0.2f, 0.2f, 0.2f);
            scene.rendering.atlas = WriteAtlas();
            var cam = scene.CreateObject("Camera").AddComponent<Camera>();
            cam.orthographicSize = 3f; // 20 px per unit: the view is 3 units across
            cam.backgroundColor = EngineColor.black;
            var white = scene.rendering.atlas.Get("white");
            // Four bands, drawn in this order: each differs from the one before in one thing only.
            (float amount, EngineColor flash, EngineColor color)[] bands =
            {
                (0.5f, EngineColor.red, EngineColor.white),  // (1, 0.5, 0.5)
                (1f, EngineColor.red, EngineColor.white),    // the flash's amount only
                (1f, EngineColor.blue, EngineColor.white),   // the flash's colour only
                (0f, EngineColor.blue, EngineColor.green),   // no flash
            };
            for (int i = 0; i < bands.Length; i++)
            {
                var q = Quad(scene, white, new(0, -2.25f + 1.5f * i), new(3, 1.5f), bands[i].color);
                q.sortingOrder = i;
                if (bands[i].amount > 0f)
                {
                    q.material.SetColor("_FlashColor", bands[i].flash);
                    q.material.SetFloat("_FlashAmount", bands[i].amount);
                }
            }
            t.host.Step();
            Assert.Equal((50, 60), (scene.screen.viewportX, scene.screen.width));
            renderer.Load(scene.rendering);
            // The interface draws last, from the plain white texture: a red square over the right of the view. Drawn
            // from the atlas instead, its right half would be the atlas's half-transparent white.
            scene.ui.canvasScale = 1f;
            scene.ui.canvasOffset = Vector2.Zero;
            Rect(scene.rendering.ui, new(40, 0), new(60, 120), EngineColor.red); // window x 90 to 110
            var pixels = Frame(renderer, scene, () => Raylib.DrawRectangle(0, 0, 20, 20, Raylib_cs.Color.Yellow));
            AssertPixel(pixels, 80, 15, 1f, 0.5f, 0.5f, "the half-flashed band");
            AssertPixel(pixels, 80, 45, 1f, 0f, 0f, "the fully flashed band");
            AssertPixel(pixels, 80, 75, 0f, 0f, 1f, "the band flashed to blue");
            AssertPixel(pixels, 80, 105, 0f, 1f, 0f, "the band without a flash");
            AssertPixel(pixels, 108, 105, 1f, 0f, 0f, "the interface's square from the white texture");
            AssertPixel(pixels, 45, 60, 0.2f, 0.2f, 0.2f, "the surround left of the view");
            AssertPixel(pixels, 60, 45, 1f, 0f, 0f, "the view's left side");
            AssertPixel(pixels, 115, 60, 0.2f, 0.2f, 0.2f, "the surround right of the view");
            // Drawn through raylib after the frame: no scissor, shader or buffer of the frame's is left in its way.
            AssertPixel(pixels, 10, Height - 10, 253 / 255f, 249 / 255f, 0f, "raylib's own (yellow) square in the surround");
        });
    }

    [SkippableFact]
    public void The_interface_is_placed_by_the_canvas_scale_and_offset_and_clips_nest()
    {
        InWindow((renderer, t) =>
        {
            var scene = t.scene;
            scene.rendering.background = EngineColor.black;
            scene.ui.canvasScale = 0.1f;
            scene.ui.canvasOffset = new Vector2(10, 20);
            renderer.Load(scene.rendering);

            var ui = scene.rendering.ui;
            ui.Clear();
            ui.PushClip(new(0, 0), new(500, 400));        // screen (10, 20) to (60, 60)
            Rect(ui, new(0, 0), new(1000, 1000), EngineColor.red);
            ui.PushClip(new(300, 0), new(900, 200));      // meets the outer clip in (40, 20) to (60, 40)
            Rect(ui, new(0, 0), new(1000, 1000), EngineColor.blue);
            ui.PopClip();
            ui.PopClip();
            Rect(ui, new(1000, 0), new(1400, 200), EngineColor.green); // screen (110, 20) to (150, 40)

            var pixels = Frame(renderer, scene);
            AssertPixel(pixels, 15, 55, 1f, 0f, 0f, "inside the outer clip");
            AssertPixel(pixels, 50, 30, 0f, 0f, 1f, "inside both clips");
            AssertPixel(pixels, 50, 50, 1f, 0f, 0f, "above the inner clip");
            AssertPixel(pixels, 80, 40, 0f, 0f, 0f, "outside the outer clip");
            AssertPixel(pixels, 130, 30, 0f, 1f, 0f, "after the clips end");
            AssertPixel(pixels, 130, 50, 0f, 0f, 0f, "above the last rectangle");
        });
    }

    [SkippableFact]
    public void A_clip_cuts_a_textured_quad_s_source_with_it_upright_and_mirrored()
    {
        InWindow((renderer, t) =>
        {
            // A 16 x 16 atlas in four quarters: red top left, green top right, blue bottom left, white bottom right.
            Directory.CreateDirectory(_dir);
            var image = Raylib.GenImageColor(16, 16, Raylib_cs.Color.White);
            Raylib.ImageDrawRectangle(ref image, 0, 0, 8, 8, new Raylib_cs.Color(255, 0, 0, 255));
            Raylib.ImageDrawRectangle(ref image, 8, 0, 8, 8, new Raylib_cs.Color(0, 255, 0, 255));
            Raylib.ImageDrawRectangle(ref image, 0, 8, 8, 8, new Raylib_cs.Color(0, 0, 255, 255));
            Assert.True(Raylib.ExportImage(image, Path.Combine(_dir, "quarters.png")));
            Raylib.UnloadImage(image);
            File.WriteAllText(Path.Combine(_dir, "quarters.json"), """
                { "image": "quarters.png", "width": 16, "height": 16, "pixelsPerUnit": 16,
                  "sprites": [ { "name": "all", "x": 0, "y": 0, "w": 16, "h": 16 } ] }
                """);
            var scene = t.scene;
            scene.rendering.atlas = SpriteAtlas.Load(Path.Combine(_dir, "quarters.json"));
            scene.rendering.background = EngineColor.black;
            scene.ui.canvasScale = 1f;
            scene.ui.canvasOffset = Vector2.Zero;
            renderer.Load(scene.rendering);

            var ui = scene.rendering.ui;
            ui.Clear();
            // The whole picture over (0, 0) to (80, 80), seen only through its top right quarter, then its bottom left.
            void Picture(float left, float right)
            {
                ref var c = ref ui.Add();
                c.kind = DrawCommandKind.Quad;
                c.texture = TextureIds.Atlas;
                c.u1 = c.v1 = 16;
                c.bl = new(left, 0);
                c.br = new(right, 0);
                c.tr = new(right, 80);
                c.tl = new(left, 80);
                c.color = EngineColor.white;
            }
            ui.PushClip(new(40, 40), new(80, 80));
            Picture(0, 80);
            ui.PopClip();
            ui.PushClip(new(0, 0), new(40, 40));
            Picture(0, 80);
            ui.PopClip();
            // Mirrored sideways over (80, 0) to (160, 80): its right quarter on screen shows the picture's left side.
            ui.PushClip(new(120, 40), new(160, 80));
            Picture(160, 80);
            ui.PopClip();

            var pixels = Frame(renderer, scene);
            AssertPixel(pixels, 60, 60, 0f, 1f, 0f, "the top right quarter through its clip");
            AssertPixel(pixels, 20, 20, 0f, 0f, 1f, "the bottom left quarter through its clip");
            AssertPixel(pixels, 20, 60, 0f, 0f, 0f, "outside both clips");
            AssertPixel(pixels, 140, 60, 1f, 0f, 0f, "the mirrored picture's top left quarter, on the right");
            AssertPixel(pixels, 100, 60, 0f, 0f, 0f, "the mirrored picture outside its clip");
        });
    }

    [SkippableFact]
    public void A_clip_cuts_a_turned_quad_and_a_mirrored_one_as_it_cuts_an_upright_one()
    {
        InWindow((renderer, t) =>
        {
            var scene = t.scene;
            scene.rendering.background = EngineColor.black;
            scene.ui.canvasScale = 1f;
            scene.ui.canvasOffset = Vector2.Zero;
            renderer.Load(scene.rendering);

            var ui = scene.rendering.ui;
            ui.Clear();
            ui.PushClip(new(20, 20), new(60, 60));
            // A diamond around (40, 40) reaching 50 pixels out: only the clip's square of it shows.
            ref var c = ref ui.Add();
            c.kind = DrawCommandKind.Quad;
            c.texture = TextureIds.White;
            c.u1 = c.v1 = 1;
            c.bl = new(40, -10);
            c.br = new(90, 40);
            c.tr = new(40, 90);
            c.tl = new(-10, 40);
            c.color = EngineColor.red;
            ui.PopClip();
            // A second turned quad right after it, under a clip of its own: its own scissor, not the first one's.
            ui.PushClip(new(60, 70), new(100, 110));
            ref var d = ref ui.Add();
            d = c;
            d.bl = new(80, 40);
            d.br = new(130, 90);
            d.tr = new(80, 140);
            d.tl = new(30, 90);
            d.color = EngineColor.blue;
            ui.PopClip();
            ui.PushClip(new(100, 20), new(140, 60));
            // Mirrored sideways (its left corners on the right), wider than the clip on both sides.
            Rect(ui, new(150, 0), new(90, 100), EngineColor.green);
            ui.PopClip();

            var pixels = Frame(renderer, scene);
            AssertPixel(pixels, 22, 22, 1f, 0f, 0f, "the turned quad's corner of the clip");
            AssertPixel(pixels, 40, 58, 1f, 0f, 0f, "the turned quad near the clip's top");
            AssertPixel(pixels, 40, 65, 0f, 0f, 0f, "the turned quad above the clip");
            AssertPixel(pixels, 15, 40, 0f, 0f, 0f, "the turned quad left of the clip");
            AssertPixel(pixels, 62, 72, 0f, 0f, 1f, "the second turned quad's corner of its clip");
            AssertPixel(pixels, 98, 108, 0f, 0f, 1f, "the second turned quad's far corner of its clip");
            AssertPixel(pixels, 80, 115, 0f, 0f, 0f, "the second turned quad above its clip");
            AssertPixel(pixels, 55, 90, 0f, 0f, 0f, "the second turned quad left of its clip");
            AssertPixel(pixels, 102, 22, 0f, 1f, 0f, "the mirrored quad inside the clip");
            AssertPixel(pixels, 138, 58, 0f, 1f, 0f, "the mirrored quad inside the clip's far corner");
            AssertPixel(pixels, 95, 40, 0f, 0f, 0f, "the mirrored quad left of the clip");
            AssertPixel(pixels, 145, 40, 0f, 0f, 0f, "the mirrored quad right of the clip");
            AssertPixel(pixels, 120, 65, 0f, 0f, 0f, "the mirrored quad above the clip");
        });
    }

    static void Rect(DrawList list, Vector2 min, Vector2 max, EngineColor color)
    {
        // Add returns a reference to the new command, so the assignments below fill the list's own
        // entry.
        ref var c = ref list.Add();
        c.kind = DrawCommandKind.Quad;
        c.texture = TextureIds.White;
        c.u1 = c.v1 = 1;
        // The corners follow y up: min is the bottom left and max the top right, so (1000, 0) to
        // (1400, 200) has its bottom right at (1400, 0).
        c.bl = min;
        c.br = new(max.X, min.Y);
        c.tr = max;
        c.tl = new(min.X, max.Y);
        c.color = color;
    }

    /// <summary>
    /// A 32 x 16 atlas with one sliced block, 24 x 12 at the top left: a black rim 4 pixels wide left and right and
    /// 2 high above and below, earth in the 16 x 8 centre; black around it.
    /// </summary>
    SpriteAtlas WriteBlockAtlas()
    {
        Directory.CreateDirectory(_dir);
        var image = Raylib.GenImageColor(32, 16, Raylib_cs.Color.Black);
        Raylib.ImageDrawRectangle(ref image, 4, 2, 16, 8, Earth);
        Assert.True(Raylib.ExportImage(image, Path.Combine(_dir, "blocks.png")));
        Raylib.UnloadImage(image);
        File.WriteAllText(Path.Combine(_dir, "blocks.json"), """
            { "image": "blocks.png", "width": 32, "height": 16, "pixelsPerUnit": 8,
              "sprites": [ { "name": "block", "x": 0, "y": 0, "w": 24, "h": 12, "pivotX": 0, "pivotY": 0, "border": [4, 2, 4, 2] } ] }
            """);
        return SpriteAtlas.Load(Path.Combine(_dir, "blocks.json"));
    }

    static readonly Raylib_cs.Color Earth = new(200, 120, 60, 255);

    [SkippableFact]
    public void A_run_of_joined_sliced_blocks_shows_no_seam_at_any_scale_or_sub_pixel_camera_position()
    {
        InWindow((renderer, t) =>
        {
            var scene = t.scene;
            scene.rendering.atlas = WriteBlockAtlas();
            var cam = scene.CreateObject("Camera").AddComponent<Camera>();
            cam.backgroundColor = EngineColor.black;
            var block = scene.rendering.atlas.Get("block");
            // Three blocks edge to edge, 5, 3 and 4 units wide and 3 high, from x 0 to 12: the centre (2 x 1 units)
            // repeats inside each, and the inner sides are joined.
            float[] widths = [5f, 3f, 4f];
            float x = 0f;
            for (int i = 0; i < widths.Length; i++)
            {
                var r = scene.CreateObject("block" + i).AddComponent<SpriteRenderer>();
                r.sprite = block;
                r.drawMode = SpriteDrawMode.Sliced;
                r.size = new Vector2(widths[i], 3f);
                r.transform.position = new Vector3(x, 0f, 0f);
                r.joinLeft = i > 0;
                r.joinRight = i < widths.Length - 1;
                x += widths[i];
            }
            t.host.Step();
            renderer.Load(scene.rendering);

            // Half-heights of the view: the window's 120 pixels show 6.5 to 78 pixels a unit (0.8 to almost 10 a texel).
            foreach (float size in new[] { 0.77f, 1.3f, 2.35f, 5f, 9.3f })
            {
                cam.orthographicSize = size;
                float pixel = 2f * size / Height;
                for (int step = 0; step < 7; step++)
                {
                    // The camera looks at a point inside the run, moved by sevenths of a pixel.
                    cam.transform.position = new Vector3(6f + step * pixel / 7f, 1.5f, 0f);
                    t.host.Step();
                    var pixels = Frame(renderer, scene);
                    float left = 6f + step * pixel / 7f - size * Width / Height;
                    // Every pixel whose centre lies over the run, clear of its outer rims and its top and bottom rims,
                    // is earth: a dark pixel would be a rim drawn at a join, or the rim blended in where the centre repeats.
                    for (int px = 0; px < Width; px++)
                    {
                        float wx = left + (px + 0.5f) * pixel;
                        if (wx < 0.5f + pixel || wx > 11.5f - pixel) continue;
                        foreach (float wy in new[] { 0.4f, 1f, 1.5f, 2f, 2.6f })
                        {
                            int py = (int)MathF.Floor((wy - (1.5f - size)) / pixel);
                            if (py < 0 || py >= Height) continue;
                            var p = pixels[px, Height - 1 - py];
                            bool earth = Math.Abs(p.R - Earth.R) <= 4 && Math.Abs(p.G - Earth.G) <= 4 && Math.Abs(p.B - Earth.B) <= 4;
                            Assert.True(earth, $"a seam at x {wx:0.###}, y {wy} (half-height {size}, step {step}): ({p.R}, {p.G}, {p.B})");
                        }
                    }
                    // The run's outer ends keep their rims.
                    int outer = (int)MathF.Floor((0.25f - left) / pixel);
                    if (outer >= 0 && outer < Width) Assert.True(pixels[outer, Height - 1 - (int)MathF.Floor(size / pixel)].R < 40, "the left end's rim");
                }
            }
        });
    }
}

