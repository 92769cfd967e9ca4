using System.Diagnostics;
using Raylib_cs;

namespace Runnel.Tests.Authoring;

/// <summary>The authoring program opens the game's window and draws its scene: keys, output folder, legend, strip.</summary>
[Collection("Window")]
public sealed class AuthoringWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("runnel-authoring-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_program_opens_its_window_and_captures_the_generator_s_screen()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        string shot = Path.Combine(_dir, "authoring.png");
        var start = Runnel.Tests.Desktop.GameProcess.StartInfoOf("Runnel.Authoring.dll",
            ["--frames", "5", "--width", "540", "--height", "960", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")]);
        using (var process = Process.Start(start)!)
        {
            var stderr = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the authoring program did not end");
            }
            Assert.True(process.ExitCode == 0, stderr.Result);
        }
        Assert.True(File.Exists(shot), "no capture");
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            (int r, int g, int b) At(int x, int y)
            {
                var c = Raylib.GetImageColor(image, x, y);
                return (c.R, c.G, c.B);
            }
            // The scene's slate background, and the darker band of the strip near the foot (empty: no job ran).
            Assert.Equal((33, 38, 48), At(5, 5));
            Assert.Equal((20, 22, 30), At(270, 810));
            // The legend's swatches in the strip's colours: ground green, gap (water) blue.
            var ground = At(33, 700);
            Assert.True(ground.g > 160 && ground.g > ground.r + 50 && ground.g > ground.b + 80, $"ground swatch, got {ground}");
            var gap = At(131, 700);
            Assert.True(gap.b > 200 && gap.b > gap.r + 120, $"gap swatch, got {gap}");
            // The yellow title in the top band.
            int yellow = 0;
            for (int y = 60; y < 115; y++)
                for (int x = 20; x < 340; x++)
                {
                    var (r, g, b) = At(x, y);
                    if (r > 220 && g > 180 && b < 140) yellow++;
                }
            Assert.True(yellow > 500, $"the title's yellow covers {yellow} pixels");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
