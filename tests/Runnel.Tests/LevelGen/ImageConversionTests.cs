using Runnel.LevelGen;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.LevelGen;

public class ImageConversionTests
{
    private static (int, int, int)[] Convert(LevelCanvas canvas)
    {
        var generator = new LevelGenerator();
        generator.AppendImageColumns(canvas.ToLevelImage("test"));
        return generator.listLevelData.Select(d => (d.type, d.height, d.length)).ToArray();
    }

    [Fact]
    public void Three_by_three_image_gives_ground_gap_and_spike_pit()
    {
        var canvas = new LevelCanvas(3, 3);
        canvas.Ground(0, 1, 2);          // left column all black
        canvas.SetPixel(2, 1, 0, 0, 255); // right column: blue in the middle row, black below
        canvas.SetPixel(2, 0, 0, 0, 0);
        Assert.Equal([(Ground, 2, 1), (Gap, -1, 1), (Spikes, 1, 1)], Convert(canvas));
    }

    [Theory]
    [InlineData(3, 2)] // black rows 5 … 3 over white: ground that does not reach the bottom
    [InlineData(0, 1)] // black rows 5 … 0
    public void Black_runs_give_their_top_and_whether_they_reach_the_bottom(int lowestBlack, int expectedType)
    {
        var canvas = new LevelCanvas(1, 8);
        for (int y = 5; y >= lowestBlack; y--)
        {
            canvas.SetPixel(0, y, 0, 0, 0);
        }
        Assert.Equal([(expectedType, 5, 1)], Convert(canvas));
    }

    [Fact]
    public void Equal_neighbouring_columns_merge_and_marks_stop_the_scan()
    {
        var canvas = new LevelCanvas(9, 5);
        canvas.Ground(0, 3, 1);
        canvas.Enemy(3, 2);
        canvas.Spring(4, 1);
        canvas.Spring(5, 1);
        canvas.Ground(6, 1, 1);
        canvas.SetPixel(7, 4, 255, 0, 0); // red above black: the red wins, read from the top
        canvas.Ground(7, 1, 3);
        canvas.SetPixel(8, 3, 0, 0, 0);   // black floating over white, a second black run lower is never reached
        canvas.SetPixel(8, 1, 0, 0, 0);
        Assert.Equal([(Ground, 1, 3), (Enemy, 2, 1), (Spring, 1, 2), (Ground, 1, 1), (Enemy, 4, 1), (GroundOpenBelow, 3, 1)], Convert(canvas));
    }

    [Theory]
    [InlineData(0, 0, 254, 255)] // nearly blue
    [InlineData(1, 0, 0, 255)]   // nearly black
    [InlineData(0, 0, 0, 254)]   // black, not quite opaque
    [InlineData(0, 0, 0, 0)]     // transparent
    public void Only_exact_pure_colours_count(byte r, byte g, byte b, byte a)
    {
        var canvas = new LevelCanvas(1, 2);
        canvas.SetPixel(0, 1, r, g, b, a);
        // Not a mark and not black: the column is empty.
        Assert.Equal([(Gap, -1, 1)], Convert(canvas));
    }
}
