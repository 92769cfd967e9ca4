/*
 * Measures what the game costs per frame in a window beyond the bare cost of submitting its quads.
 * Run opens one window for both contestants and, each round, boots a replay and times update,
 * drawing and swap separately. In round 0, Record turns each drawn frame's commands into BareQuad
 * values, and Bare redraws that same list every round, round 0 included. The window has to be open
 * before any texture is loaded, and the textures go before it closes.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Runnel.Desktop;
using Runnel.Engine;
using Runnel.Game.Autoplay;

namespace Runnel.Bench;

/// <summary>
/// The game's frame in a real window against the plainest raylib loop drawing the same quads from the same
/// textures. The game replays the bot's recorded run of <see cref="GameFrameBenchmarks.Level"/> (a freshly booted
/// game each round, the same frames every time) and draws through <see cref="RaylibRenderer"/>; while it does,
/// every frame's quads are kept in window pixels, and the bare loop then draws those, frame by frame, with rlgl's
/// own quad calls (what DrawTexturePro does for each one). A frame's work is timed as the window's <c>--stats</c>
/// times it: everything up to the swap; the bare loop draws its batch before its clock stops, as the renderer
/// does at the end of each pass. Rounds alternate; the mean per frame of each round is printed, and the medians.
/// </summary>
public static class GameWindowBench
{
    /// <summary>
    /// Holds a quad with its conversions already done by Quad: corners in window pixels, texture
    /// coordinates as fractions, colour in bytes. The timed bare loop therefore only passes values
    /// to rlgl.
    /// </summary>
    struct BareQuad
    {
        public uint texture;
        public Vector2 tl, bl, br, tr;
        public float u0, v0, u1, v1;
        public byte r, g, b, a;
    }

    /// <summary>
    /// The first argument is the number of counted rounds; 7 is used when it is missing or not a
    /// whole number.
    /// </summary>
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 7;
        const int width = RunOptions.DefaultWidth, height = RunOptions.DefaultHeight, frames = GameFrameBenchmarks.Frames;
        // The bot's search runs here, before the window opens, and its result is cached, so the
        // replays below only fetch the taps.
        GameFrameBenchmarks.RecordedTaps();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game window's own flags.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Runnel game window bench");
        // Zero lifts raylib's frame rate cap; otherwise EndDrawing would sleep and the whole-frame
        // times would measure the wait.
        Raylib.SetTargetFPS(0);
        var renderer = new RaylibRenderer();
        // An id of 0 means not loaded yet, which lets the finally block skip textures that a
        // failure kept from loading.
        Texture2D atlas = default, font = default, white = default;
        try
        {
            var quads = new List<BareQuad>(frames * 256);
            // Frame f owns the quads from frameStart[f] up to, not including, frameStart[f + 1],
            // hence the extra entry. Frames of 3 and 5 quads give 0, 3, 8.
            var frameStart = new int[frames + 1];
            var gameMs = new List<double>();
            var bareMs = new List<double>();
            var gameFrameMs = new List<double>();
            var bareFrameMs = new List<double>();
            var stepMs = new List<double>();
            long gameAllocated = 0;

            // Round 0 records the quads and warms both loops; it is not counted.
            for (int round = 0; round <= rounds; round++)
            {
                using var session = GameFrameBenchmarks.StartReplay();
                var scene = session.scene;
                // Every round has a new scene, so the renderer is loaded again, outside the timed
                // part.
                renderer.Load(scene.rendering);
                if (round == 0)
                {
                    atlas = LoadTexture(scene.rendering.atlas!.imagePath);
                    font = LoadTexture(scene.rendering.font!.imagePath);
                    // One white pixel serves quads that use neither atlas nor font: their colour
                    // comes through unchanged. The image can be freed once the texture is made
                    // from it.
                    var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
                    white = Raylib.LoadTextureFromImage(image);
                    Raylib.UnloadImage(image);
                }

                double work = 0, whole = 0, step = 0;
                long allocBefore = GC.GetAllocatedBytesForCurrentThread();
                for (int f = 0; f < frames; f++)
                {
                    // t0 to ts is the headless frame, t0 to t1 adds the drawing, and t0 to t2 adds
                    // the swap.
                    long t0 = Stopwatch.GetTimestamp();
                    GameFrameBenchmarks.Frame(session);
                    long ts = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    renderer.Draw(scene);
                    long t1 = Stopwatch.GetTimestamp();
                    Raylib.EndDrawing();
                    long t2 = Stopwatch.GetTimestamp();
                    work += Ms(t1 - t0);
                    whole += Ms(t2 - t0);
                    step += Ms(ts - t0);
                    if (round == 0)
                    {
                        // Recording comes after t2, so its cost is in none of the times, and
                        // before the next frame changes the scene.
                        Record(scene, quads, atlas, font, white);
                        frameStart[f + 1] = quads.Count;
                    }
                }
                // Round 0 is left out because the growing quad list would count as the game's
                // allocation.
                if (round > 0) gameAllocated += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
                // Throws before this round's times are added, so a strayed replay never reaches
                // the medians.
                GameFrameBenchmarks.CheckAlive(session);
                if (round > 0)
                {
                    gameMs.Add(work / frames);
                    gameFrameMs.Add(whole / frames);
                    stepMs.Add(step / frames);
                }

                var (bareWork, bareWhole) = Bare(quads, frameStart, scene.rendering.background);
                if (round > 0)
                {
                    bareMs.Add(bareWork / frames);
                    bareFrameMs.Add(bareWhole / frames);
                }
            }

            var ci = CultureInfo.InvariantCulture;
            double g = Median(gameMs), b = Median(bareMs), gf = Median(gameFrameMs), bf = Median(bareFrameMs);
            Console.WriteLine(string.Create(ci, $"window {width}x{height}, level {GameFrameBenchmarks.Level + 1}, {frames} run frames a round, {rounds} rounds, {quads.Count / (double)frames:0} quads a frame"));
            Console.WriteLine("game work ms/frame:  " + string.Join(' ', gameMs.Select(v => v.ToString("0.000", ci))));
            Console.WriteLine("bare work ms/frame:  " + string.Join(' ', bareMs.Select(v => v.ToString("0.000", ci))));
            // The renderer's share is the difference of two medians, not the median of each
            // round's difference.
            Console.WriteLine(string.Create(ci, $"of the game's work, the headless frame (update and draw lists): {Median(stepMs):0.000} ms, the renderer: {g - Median(stepMs):0.000} ms"));
            Console.WriteLine(string.Create(ci, $"work_median_ms game={g:0.000} bare={b:0.000} ratio={g / b:0.00}"));
            Console.WriteLine(string.Create(ci, $"frame_median_ms (with the swap) game={gf:0.000} bare={bf:0.000} ratio={gf / bf:0.00}"));
            Console.WriteLine(string.Create(ci, $"game alloc_bytes_per_frame={gameAllocated / (double)(frames * rounds):0.0}"));
            return 0;
        }
        finally
        {
            renderer.Unload();
            // Textures belong to the window's graphics context, so they are released before
            // CloseWindow ends it.
            foreach (var t in new[] { atlas, font, white })
                if (t.Id != 0) Raylib.UnloadTexture(t);
            Raylib.CloseWindow();
        }
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static Texture2D LoadTexture(string path)
    {
        var t = Raylib.LoadTexture(path);
        // raylib reports a failed load by an id of 0 rather than an exception.
        if (t.Id == 0) throw new InvalidDataException($"'{path}' could not be loaded");
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    /// <summary>The frame's quads, world and interface, in window pixels (y down), as the renderer places them.</summary>
    static void Record(Scene scene, List<BareQuad> into, Texture2D atlas, Texture2D font, Texture2D white)
    {
        var screen = scene.screen;
        int windowHeight = Raylib.GetScreenHeight();
        float vx = screen.viewportX, vy = screen.viewportY, w = screen.width, h = screen.height;
        var cam = scene.rendering.mainCamera;
        // Without an active camera no world quads are recorded, but the interface still is.
        if (cam != null && cam.isActiveAndEnabled)
        {
            var p = cam.transform.position;
            float halfH = cam.orthographicSize, halfW = halfH * w / Math.Max(1, h);
            float left = p.X - halfW, bottom = p.Y - halfH;
            // Maps the camera's view onto the viewport and flips y. With the camera at the origin,
            // orthographicSize 5 and a 540x960 viewport at 0,0 filling the window's height, halfW
            // is 2.8125 and the point (0, 5) lands on (270, 0), the middle of the top edge.
            Vector2 World(Vector2 q) => new(vx + (q.X - left) / (2 * halfW) * w, windowHeight - (vy + (q.Y - bottom) / (2 * halfH) * h));
            foreach (ref readonly var c in scene.rendering.world.AsSpan())
                if (c.kind == DrawCommandKind.Quad) into.Add(Quad(c, World(c.tl), World(c.bl), World(c.br), World(c.tr), atlas, font, white));
        }
        float scale = scene.ui.canvasScale;
        var offset = scene.ui.canvasOffset;
        Vector2 Ui(Vector2 q)
        {
            var s = offset + q * scale;
            return new Vector2(vx + s.X, windowHeight - (vy + s.Y));
        }
        // The interface is added after the world, so the bare loop paints it on top.
        foreach (ref readonly var c in scene.rendering.ui.AsSpan())
            if (c.kind == DrawCommandKind.Quad) into.Add(Quad(c, Ui(c.tl), Ui(c.bl), Ui(c.br), Ui(c.tr), atlas, font, white));
    }

    static BareQuad Quad(in DrawCommand c, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Texture2D atlas, Texture2D font, Texture2D white)
    {
        var t = c.texture switch { TextureIds.Atlas => atlas, TextureIds.Font => font, _ => white };
        // Texture coordinates arrive in texels and become fractions: 128 in a texture 512 wide
        // gives 0.25.
        float iw = 1f / t.Width, ih = 1f / t.Height;
        // Adding 0.5 rounds to the nearest byte, and the clamp keeps out-of-range colours from
        // wrapping: 0.5 gives 128, 1 gives 255.
        static byte B(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
        return new BareQuad
        {
            texture = t.Id, tl = tl, bl = bl, br = br, tr = tr,
            u0 = c.u0 * iw, u1 = c.u1 * iw, v0 = c.v0 * ih, v1 = c.v1 * ih,
            r = B(c.color.r), g = B(c.color.g), b = B(c.color.b), a = B(c.color.a),
        };
    }

    /// <summary>Draws the recorded frames in turn; returns the summed work and whole-frame milliseconds.</summary>
    static (double work, double whole) Bare(List<BareQuad> quads, int[] frameStart, Runnel.Engine.Color background)
    {
        // The span looks straight into the list's storage, so nothing may be added to the list
        // while this loop runs.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(quads);
        var clear = new Raylib_cs.Color((byte)(background.r * 255), (byte)(background.g * 255), (byte)(background.b * 255), (byte)255);
        double work = 0, whole = 0;
        for (int f = 0; f + 1 < frameStart.Length; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            for (int i = frameStart[f]; i < frameStart[f + 1]; i++)
            {
                ref readonly var q = ref span[i];
                Rlgl.SetTexture(q.texture);
                Rlgl.Begin(DrawMode.Quads);
                // One colour holds for all four vertices. The corners go counter-clockwise as seen
                // on screen, since rlgl culls back faces by default.
                Rlgl.Color4ub(q.r, q.g, q.b, q.a);
                Rlgl.TexCoord2f(q.u0, q.v0);
                Rlgl.Vertex2f(q.tl.X, q.tl.Y);
                Rlgl.TexCoord2f(q.u0, q.v1);
                Rlgl.Vertex2f(q.bl.X, q.bl.Y);
                Rlgl.TexCoord2f(q.u1, q.v1);
                Rlgl.Vertex2f(q.br.X, q.br.Y);
                Rlgl.TexCoord2f(q.u1, q.v0);
                Rlgl.Vertex2f(q.tr.X, q.tr.Y);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            Rlgl.DrawRenderBatchActive();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            work += Ms(t1 - t0);
            whole += Ms(t2 - t0);
        }
        return (work, whole);
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its round order for printing. Needs at least one
    /// value: 7 values give the one at index 3, 4 values the mean of those at 1 and 2.
    /// </summary>
    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
