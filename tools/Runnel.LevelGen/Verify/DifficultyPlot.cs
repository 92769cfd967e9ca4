/*
 * Renders a set of verified levels into an in-memory RGBA image and writes it out as a PNG. Write
 * builds a plot, which loads the font and its glyph image, then has Draw paint the paper and call
 * Panel once for each of two charts. Everything ends in Blend, the one place that changes the
 * shared pixel buffer: bars and axes through Fill, the mean through Line, and labels through Text,
 * which takes its opacity from Coverage. Later drawing covers earlier drawing, so the order of the
 * calls decides what stays visible.
 */
using System.Globalization;
using Runnel.Engine;
using StbImageSharp;

namespace Runnel.LevelGen.Verify;

/// <summary>
/// Draws the difficulty of a level set as a PNG: per level, the estimated chance that a person finishes it in one
/// attempt (top, in per cent) and its narrowest tap window (bottom, in milliseconds, with the floors of 100 and 200 ms
/// drawn across), each with its running mean over 25 levels, on numbered axes in the game's own font.
/// </summary>
public sealed class DifficultyPlot
{
    const int Width = 1600, Height = 920, Left = 110, Right = 40, Top = 100, Gap = 90, Bottom = 70;
    const int RunningMean = 25;
    static readonly (byte r, byte g, byte b) Paper = (255, 255, 255), Ink = (40, 40, 40), Grid = (225, 225, 225),
        SuccessColour = (80, 140, 220), WindowColour = (230, 120, 50), FloorColour = (200, 60, 160), MeanColour = (20, 20, 20), LostColour = (220, 30, 30);

    readonly byte[] _rgba = new byte[Width * Height * 4];
    readonly FontAtlas _font;
    readonly ImageResult _glyphs;

    DifficultyPlot(string fontJson)
    {
        _font = FontAtlas.Load(fontJson);
        _glyphs = ImageResult.FromMemory(File.ReadAllBytes(_font.imagePath), ColorComponents.RedGreenBlueAlpha);
    }

    /// <param name="fontJson">The game's font index (assets/fonts/font.json).</param>
    public static void Write(string path, string fontJson, IReadOnlyList<VerifiedLevel> levels)
    {
        // The font and atlas load first and the file is written last, so a failure while loading
        // or drawing leaves an existing file at the path untouched.
        var plot = new DifficultyPlot(fontJson);
        plot.Draw(levels);
        File.WriteAllBytes(path, PngWriter.Encode(Width, Height, plot._rgba));
    }

    void Draw(IReadOnlyList<VerifiedLevel> levels)
    {
        // Must come first: the buffer starts as zeros, and blended text edges need the paper's
        // colour beneath them.
        Fill(0, 0, Width, Height, Paper);
        // The two panels share what the margins leave: (920 - 100 - 90 - 70) / 2 = 330 pixels
        // each.
        int panel = (Height - Top - Gap - Bottom) / 2;
        // An empty set falls back to the range 1 to 1, which keeps Min and Max from throwing and
        // still gives Panel a span of one level.
        int firstLevel = levels.Count > 0 ? levels.Min(l => l.number) : 1;
        int lastLevel = levels.Count > 0 ? levels.Max(l => l.number) : 1;
        // Room above the 200 ms floor, in whole 50s.
        int maxWindow = (Math.Max(250, levels.Count > 0 ? levels.Max(l => l.report.narrowestWindowMs) : 0) + 49) / 50 * 50;
        // The 35 ms is only wording here; no calculation in this class uses it, so the text must
        // be kept in step by hand.
        Text(levels.Count + " levels: estimated success per attempt (tap error 35 ms) and narrowest tap window", Left, 12, 30, Ink);

        Panel(Top, panel, firstLevel, lastLevel, 100, "success per attempt (%)", levels, l => l.report.humanSuccess * 100, SuccessColour, []);
        Panel(Top + panel + Gap, panel, firstLevel, lastLevel, maxWindow, "narrowest tap window (ms)", levels, l => l.report.narrowestWindowMs,
            WindowColour, [100, 200]);
        Text("level", Width / 2 - 30, Height - 36, 26, Ink);
    }

    /// <summary>One panel: axes with ticks, a bar per level (a red mark where the level was not finished) and the running mean.</summary>
    void Panel(int top, int height, int first, int last, int max, string title, IReadOnlyList<VerifiedLevel> levels,
        Func<VerifiedLevel, double> value, (byte, byte, byte) colour, int[] floors)
    {
        int plotWidth = Width - Left - Right;
        int bottom = top + height;
        // Each level owns an equal slot and the 0.5 puts X at its middle: with levels 1 to 100,
        // level 1 lies at 110 + 0.5 / 100 * 1450 = 117.25.
        float X(double level) => Left + (float)((level - first + 0.5) / (last - first + 1) * plotWidth);
        // Pixel rows grow downwards, so 0 maps to the bottom edge and max to the top.
        float Y(double v) => bottom - (float)(v / max * height);

        // The first step whose whole-number quotient is at most 6 wins: a max of 100 gives 20 (100
        // / 20 = 5), a max of 250 gives 50.
        int step = new[] { 1, 2, 5, 10, 20, 25, 50, 100, 200, 250, 500, 1000 }.FirstOrDefault(n => max / n <= 6, 1000);
        for (int v = 0; v <= max; v += step)
        {
            int y = (int)Y(v);
            Fill(Left, y, plotWidth, 1, Grid);
            string label = v.ToString(CultureInfo.InvariantCulture);
            Text(label, Left - 12 - (int)_font.MeasureWidth(label, 22), y - 12, 22, Ink);
        }
        Text(title, Left, top - 32, 26, Ink);
        // One pixel is left between bars while there is room: 100 levels give 14 - 1 = 13. The
        // floor of 3 keeps bars visible in large sets, where neighbours then overlap.
        int barWidth = Math.Max(3, (int)(plotWidth / (double)(last - first + 1)) - 1);
        foreach (var l in levels)
        {
            int x = (int)X(l.number) - barWidth / 2;
            int y = (int)Y(value(l));
            Fill(x, y, barWidth, bottom - y, colour);
            // Drawn over the level's own bar and the full height of the panel, so a lost level
            // stands out even when its value is 0.
            if (!l.report.won) Fill(x, top, Math.Max(barWidth, 3), height, LostColour);
        }
        // Comes after the bars so that they can't hide the floors, unlike the grid lines, which
        // went in before them.
        foreach (int floor in floors) Fill(Left, (int)Y(floor), plotWidth, 2, FloorColour);
        // The running mean shows the trend through the level-to-level noise.
        var sorted = levels.OrderBy(l => l.number).ToList();
        (float x, float y)? previous = null;
        for (int i = 0; i < sorted.Count; i++)
        {
            // The window counts positions in the sorted list, not level numbers: 12 on each side
            // plus the level itself. It shrinks at the ends, so the first level averages at most
            // 13, and the division below uses the actual count.
            int from = Math.Max(0, i - RunningMean / 2), to = Math.Min(sorted.Count - 1, i + RunningMean / 2);
            double mean = 0;
            for (int k = from; k <= to; k++) mean += value(sorted[k]);
            mean /= to - from + 1;
            var point = (X(sorted[i].number), Y(mean));
            if (previous is { } p) Line(p.x, p.y, point.Item1, point.Item2, MeanColour);
            previous = point;
        }
        Fill(Left, top, 2, height + 1, Ink);
        Fill(Left, bottom, plotWidth, 2, Ink);
        int tick = NiceStep(last - first + 1);
        // Rounds first up to a multiple of the tick: levels 1 to 100 have a tick of 10 and labels
        // at 10, 20 and so on to 100.
        for (int n = (first + tick - 1) / tick * tick; n <= last; n += tick)
        {
            if (n < first) continue;
            int x = (int)X(n);
            Fill(x, bottom, 2, 8, Ink);
            string label = n.ToString(CultureInfo.InvariantCulture);
            Text(label, x - (int)(_font.MeasureWidth(label, 22) / 2), bottom + 10, 22, Ink);
        }
    }

    static int NiceStep(int span)
    {
        // Allows up to 12 by whole-number division, so a span of 100 skips 5 (20) and takes 10.
        foreach (int s in new[] { 1, 2, 5, 10, 20, 25, 50, 100, 200, 250, 500, 1000 })
            if (span / s <= 12) return s;
        return 1000;
    }

    void Fill(int x, int y, int w, int h, (byte r, byte g, byte b) c)
    {
        // Clips the rectangle to the image before looping; a width or height of zero or less draws
        // nothing.
        for (int py = Math.Max(0, y); py < Math.Min(Height, y + h); py++)
            for (int px = Math.Max(0, x); px < Math.Min(Width, x + w); px++)
                Blend(px, py, c, 1f);
    }

    void Blend(int x, int y, (byte r, byte g, byte b) c, float a)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height || a <= 0f) return;
        int i = (y * Width + x) * 4;
        // Moves each channel from its present value towards the colour by the fraction a; at 1 the
        // colour replaces it exactly.
        _rgba[i] = (byte)(_rgba[i] + (c.r - _rgba[i]) * a);
        _rgba[i + 1] = (byte)(_rgba[i + 1] + (c.g - _rgba[i + 1]) * a);
        _rgba[i + 2] = (byte)(_rgba[i + 2] + (c.b - _rgba[i + 2]) * a);
        // Coverage affects only the colour mix; a touched pixel always ends up opaque.
        _rgba[i + 3] = 255;
    }

    void Line(float x0, float y0, float x1, float y1, (byte, byte, byte) c)
    {
        // More steps than the longer axis has pixels, so each moves less than one pixel and leaves
        // no holes. The added 1 also prevents a division by zero when both ends coincide.
        int steps = (int)Math.Ceiling(Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0))) + 1;
        for (int s = 0; s <= steps; s++)
        {
            float t = s / (float)steps;
            int x = (int)MathF.Round(x0 + (x1 - x0) * t), y = (int)MathF.Round(y0 + (y1 - y0) * t);
            Fill(x - 1, y - 1, 3, 3, c);
        }
    }

    /// <summary>Draws a line of text with its top at <paramref name="y"/>, the atlas's glyphs shrunk by averaging their pixels.</summary>
    void Text(string text, int x, int y, float px, (byte, byte, byte) c)
    {
        float scale = px / _font.size;
        float pen = x;
        float baseline = y + _font.ascent * scale;
        foreach (char ch in text)
        {
            // Characters without a glyph or with an empty one, such as a space may have, draw
            // nothing but still advance the pen.
            if (_font.TryGetGlyph(ch, out var g) && g.w > 0 && g.h > 0)
            {
                int dx0 = (int)MathF.Floor(pen + g.offsetX * scale), dy0 = (int)MathF.Floor(baseline + g.offsetY * scale);
                // The extra pixel makes up for rounding the start down, which could otherwise cut
                // off the right or lower edge.
                int dw = (int)MathF.Ceiling(g.w * scale) + 1, dh = (int)MathF.Ceiling(g.h * scale) + 1;
                for (int dy = 0; dy < dh; dy++)
                    for (int dx = 0; dx < dw; dx++)
                        Blend(dx0 + dx, dy0 + dy, c, Coverage(g, dx / scale, dy / scale, 1f / scale));
            }
            pen += _font.Advance(ch) * scale;
        }
    }

    /// <summary>The mean alpha of the glyph's atlas pixels in a square of side <paramref name="size"/> at (sx, sy) within it.</summary>
    float Coverage(FontGlyph g, float sx, float sy, float size)
    {
        // Widens the square to whole atlas pixels: at a scale of 0.5 the size is 2, so sx = 6
        // reads columns 6 and 7.
        int x0 = (int)sx, y0 = (int)sy, x1 = (int)MathF.Ceiling(sx + size), y1 = (int)MathF.Ceiling(sy + size);
        float sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // Counted before the bounds checks, so pixels beyond the glyph weigh as
                // transparent: edges fade out and neighbouring glyphs in the atlas don't bleed in.
                n++;
                if (x >= g.w || y >= g.h) continue;
                int ax = (int)g.x + x, ay = (int)g.y + y;
                if (ax < 0 || ay < 0 || ax >= _glyphs.Width || ay >= _glyphs.Height) continue;
                sum += _glyphs.Data[(ay * _glyphs.Width + ax) * 4 + 3] / 255f;
            }
        return n > 0 ? sum / n : 0f;
    }
}
