/*
 * Measures sprite drawing in two ways that share the scene builders in RenderBenchScene.
 * RenderBenchmarks times only the preparation of the draw list, without a window, over sprites,
 * ground blocks, a strip and particles. RenderWindowBench opens a window and times the renderer,
 * with and without preparation, against direct DrawTexturePro calls for the same plain sprites. It
 * takes the places for those calls from the world list, so the host must step once before they are
 * computed.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Runnel.Desktop;
using Runnel.Engine;

namespace Runnel.Bench;

/// <summary>A frame's worth of drawing like the showcase's: backdrop layers, ground blocks, many sprites and an effect.</summary>
internal static class RenderBenchScene
{
    public static string? FindAtlas()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "assets", "sprites", "atlas.json");
            // The solution file must stand in the same folder, so an assets folder elsewhere on
            // the way up is passed over. The result is null when no parent qualifies.
            if (File.Exists(Path.Combine(d.FullName, "Runnel.sln")) && File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>A sprite atlas from the game's art when it is there, else a plain one made in code.</summary>
    public static SpriteAtlas Atlas()
    {
        if (FindAtlas() is { } path) return SpriteAtlas.Load(path);
        var atlas = new SpriteAtlas { imagePath = "", width = 64, height = 64, pixelsPerUnit = 64 };
        // The callers ask for "coin" and "ground" by name, so this fallback has to offer both.
        atlas.Add(new Sprite("coin", TextureIds.Atlas, 0, 0, 32, 44, new Vector2(0.5f, 0.5f), 64));
        atlas.Add(new Sprite("ground", TextureIds.Atlas, 32, 0, 32, 32, new Vector2(0.5f, 0.5f), 32, new Vector4(4, 4, 4, 12)));
        return atlas;
    }

    public static Scene Create(string dir, int width, int height) =>
        new(new SceneOptions { dataPath = dir, seed = 1, screenWidth = width, screenHeight = height });

    public static Camera AddCamera(Scene scene)
    {
        var cam = scene.CreateObject("Camera").AddComponent<Camera>();
        // Makes the view 9 units wide whatever the screen's shape: at 540 by 960 the size is 8,
        // half of a height of 16 units.
        cam.orthographicSize = 9f / scene.screen.width * 0.5f * scene.screen.height;
        cam.transform.position = new Vector3(0, 4.5f, -10);
        return cam;
    }

    /// <summary>Simple sprites spread over the camera's view, turned and sorted in a few orders.</summary>
    public static void AddSprites(Scene scene, Sprite sprite, int count, bool varied)
    {
        var random = new Random(7);
        for (int i = 0; i < count; i++)
        {
            var r = scene.CreateObject("s" + i).AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            // Fills the view of a 540 by 960 camera: x from -4.5 to 4.5 and y from -3.5 to 12.5,
            // which is 4.5 plus or minus 8. The fixed seed repeats the layout on each run.
            r.transform.position = new Vector3(random.NextSingle() * 9f - 4.5f, random.NextSingle() * 16f - 3.5f, 0);
            // Plain sprites stay upright and unflipped; the window bench relies on this when it
            // turns their quads into rectangles.
            if (!varied) continue;
            r.transform.localEulerAngles = new Vector3(0, 0, random.NextSingle() * 360f);
            r.sortingOrder = i % 5;
            r.flipX = i % 2 == 0;
            // One sprite in 40 gets a flash amount on its material, 50 of the 2000.
            if (i % 40 == 0) r.material.SetFloat(Runnel.Engine.Material.FlashAmountID, 0.5f);
        }
    }

    /// <summary>The rest of a showcase frame: sliced ground blocks 21 units deep, a tiled strip and a burst.</summary>
    public static void AddShowcase(Scene scene, SpriteAtlas atlas)
    {
        // The layers are declared before the strip below names "Background".
        scene.rendering.SetSortingLayers("Background", RenderSystem.DefaultLayer, "Foreground");
        var ground = atlas.Get("ground");
        for (int i = 0; i < 6; i++)
        {
            var block = scene.CreateObject("ground" + i).AddComponent<SpriteRenderer>();
            block.sprite = ground;
            block.drawMode = SpriteDrawMode.Sliced;
            // Widths cycle through 3, 4 and 5 while heights alternate between 21 and 22, so
            // neighbouring blocks differ in size.
            block.size = new Vector2(3 + i % 3, 21 + i % 2);
            block.transform.position = new Vector3(-6 + i * 4, -10, 0);
        }
        var strip = scene.CreateObject("strip").AddComponent<SpriteRenderer>();
        strip.sprite = ground;
        strip.drawMode = SpriteDrawMode.Tiled;
        strip.size = new Vector2(28, 2);
        strip.sortingLayerName = "Background";
        var fx = scene.CreateObject("fx").AddComponent<ParticleSystem>();
        fx.maxParticles = 100;
        fx.burstCount = 20;
        fx.loop = true;
        fx.duration = 0.1f;
        // Equal limits give each particle the same half second of life. If 20 are born every 0.1
        // seconds, five bursts overlap, which just fills the limit of 100.
        fx.startLifetimeMin = fx.startLifetimeMax = 0.5f;
        fx.playOnAwake = true;
        fx.transform.position = new Vector3(0, 3, 0);
    }
}

/// <summary>Preparing the world list of a 2,000-sprite frame: the sort, the culling and the quads; should allocate nothing.</summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    Scene _scene = null!;
    string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "runnel-bench-" + Guid.NewGuid().ToString("N"));
        _scene = RenderBenchScene.Create(_dir, 540, 960);
        var atlas = RenderBenchScene.Atlas();
        _scene.rendering.atlas = atlas;
        RenderBenchScene.AddCamera(_scene);
        RenderBenchScene.AddShowcase(_scene, atlas);
        RenderBenchScene.AddSprites(_scene, atlas.Get("coin"), 2000, varied: true);
        var host = new HeadlessHost(_scene);
        // A second of frames lets the particle effect get going before the list is measured.
        host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Benchmark]
    public void Prepare() => _scene.rendering.Prepare(1f / 60f);
}

/// <summary>
/// The renderer against raylib at its plainest, in a real window: 2,000 sprites through the scene's draw list and
/// <see cref="RaylibRenderer"/>, and 2,000 DrawTexturePro calls of the same sprite at the same places.
/// </summary>
public static class RenderWindowBench
{
    public static int Run(string[] args)
    {
        // A missing or unreadable count means 600 frames for each timing.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
        string? screenshot = args.Length > 1 ? args[1] : null;
        const int width = 540, height = 960, sprites = 2000;
        string dir = Path.Combine(Path.GetTempPath(), "runnel-window-bench-" + Guid.NewGuid().ToString("N"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Runnel render bench");
        Raylib.SetTargetFPS(0);
        var renderer = new RaylibRenderer();
        try
        {
            var scene = RenderBenchScene.Create(dir, width, height);
            var atlas = RenderBenchScene.Atlas();
            // Both loops draw from the atlas image, so without it the bench stops with exit code
            // 1; the finally block still closes the window.
            if (!File.Exists(atlas.imagePath))
            {
                Console.Error.WriteLine("The window bench needs the game's atlas (assets/sprites/atlas.json and its image).");
                return 1;
            }
            scene.rendering.atlas = atlas;
            var cam = RenderBenchScene.AddCamera(scene);
            var coin = atlas.Get("coin");
            RenderBenchScene.AddSprites(scene, coin, sprites, varied: false);
            var host = new HeadlessHost(scene);
            // One step fills the world list that the rectangles below are read from.
            host.Step();
            renderer.Load(scene.rendering);

            // The same quads for the bare loop, in window pixels (y down), from the world list just prepared.
            var world = scene.rendering.world.AsSpan().ToArray();
            var texture = Raylib.LoadTexture(atlas.imagePath);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            var source = new Rectangle(coin.x, coin.y, coin.width, coin.height);
            var dest = new Rectangle[world.Length];
            // Pixels per world unit: 960 / 16 gives 60.
            float ppu = height / (cam.orthographicSize * 2f);
            var camPos = cam.transform.position;
            for (int i = 0; i < world.Length; i++)
            {
                var q = world[i];
                // Measured from the view's left and top edges: a corner at world (0, 4.5), the
                // camera's centre, becomes pixel (270, 480).
                float x = (q.tl.X - camPos.X + cam.orthographicHalfWidth) * ppu;
                float y = (camPos.Y + cam.orthographicSize - q.tl.Y) * ppu;
                // Width and height come straight from corner differences, which holds only because
                // these sprites aren't turned.
                dest[i] = new Rectangle(x, y, (q.br.X - q.bl.X) * ppu, (q.tl.Y - q.bl.Y) * ppu);
            }

            // Other work on the machine makes single runs noisy: the three are run in turn, five rounds, best kept.
            double Time(Action frame)
            {
                // Gives the mean milliseconds per frame over the requested number of frames, swap
                // included.
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < frames; i++) frame();
                return sw.Elapsed.TotalMilliseconds / frames;
            }
            void Renderer()
            {
                Raylib.BeginDrawing();
                renderer.Draw(scene);
                Raylib.EndDrawing();
            }
            void PreparedRenderer()
            {
                scene.rendering.Prepare(1f / 60f);
                Renderer();
            }
            void Bare()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                for (int i = 0; i < dest.Length; i++)
                    Raylib.DrawTexturePro(texture, source, dest[i], Vector2.Zero, 0f, Raylib_cs.Color.White);
                Raylib.EndDrawing();
            }
            // Runs both paths untimed first, so that one-time costs such as JIT compilation stay
            // out of the first round.
            for (int i = 0; i < 60; i++)
            {
                PreparedRenderer();
                Bare();
            }
            // Starting at the largest double lets the first round's result always replace it.
            double drawOnly = double.MaxValue, prepareAndDraw = double.MaxValue, bare = double.MaxValue;
            for (int round = 0; round < 5; round++)
            {
                drawOnly = Math.Min(drawOnly, Time(Renderer));
                prepareAndDraw = Math.Min(prepareAndDraw, Time(PreparedRenderer));
                bare = Math.Min(bare, Time(Bare));
            }
            // Spells out the prepared frame instead of going through Time, whose stopwatch and
            // delegates would add to the count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                scene.rendering.Prepare(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(scene);
                Raylib.EndDrawing();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            if (screenshot != null)
            {
                Raylib.BeginDrawing();
                renderer.Draw(scene);
                // raylib holds quads back in a batch; without this flush the last of them could be
                // missing from the pixels read next.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
                Raylib.EndDrawing();
            }
            // Has to happen while the window's graphics context still exists.
            Raylib.UnloadTexture(texture);

            Console.WriteLine($"window {width}x{height}, {sprites} sprites, {frames} frames each, {scene.rendering.world.count} quads");
            Console.WriteLine($"renderer draw:           {drawOnly:0.000} ms/frame");
            Console.WriteLine($"renderer prepare + draw: {prepareAndDraw:0.000} ms/frame");
            Console.WriteLine($"bare DrawTexturePro:     {bare:0.000} ms/frame");
            Console.WriteLine($"ratio draw / bare: {drawOnly / bare:0.00}; prepare + draw / bare: {prepareAndDraw / bare:0.00}");
            Console.WriteLine($"allocated over 100 prepared and drawn frames: {allocated} B");
            return 0;
        }
        finally
        {
            // Runs on the early return too; the renderer lets go of its resources before the
            // window closes.
            renderer.Unload();
            Raylib.CloseWindow();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
