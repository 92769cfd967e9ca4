using System.Diagnostics;
using System.Globalization;

namespace Runnel.Bench;

/// <summary>
/// Whole processes, start to exit after one drawn frame: the game's window against the bare raylib program opening
/// the same window. Runs come in pairs, in alternating order, after one unmeasured run of each (so both find their
/// files in the disk cache); the medians and their ratio are printed.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int pairs = args.Length > 0 && int.TryParse(args[0], out int p) ? p : 15;
        string[] extra = args.Length > 1 ? args[1..] : [];
        string dir = AppContext.BaseDirectory;
        string exe = OperatingSystem.IsWindows() ? ".exe" : "";
        string game = Path.Combine(dir, "Runnel" + exe), bare = Path.Combine(dir, "Runnel.BareWindow" + exe);
        foreach (var f in new[] { game, bare })
            if (!File.Exists(f))
            {
                Console.Error.WriteLine($"{Path.GetFileName(f)} is missing next to the bench; build the bench project.");
                return 1;
            }
        string data = Path.Combine(Path.GetTempPath(), "runnel-startup-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] gameArgs = ["--frames", "1", "--data-dir", data, .. extra];
            Time(game, gameArgs);
            Time(bare, []);
            var gameMs = new List<double>();
            var bareMs = new List<double>();
            for (int i = 0; i < pairs; i++)
            {
                if (i % 2 == 0)
                {
                    gameMs.Add(Time(game, gameArgs));
                    bareMs.Add(Time(bare, []));
                }
                else
                {
                    bareMs.Add(Time(bare, []));
                    gameMs.Add(Time(game, gameArgs));
                }
            }
            double g = Median(gameMs), b = Median(bareMs);
            var ci = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(ci, $"pairs={pairs} game_median_ms={g:0.0} bare_median_ms={b:0.0} ratio={g / b:0.00}"));
            Console.WriteLine("game: " + string.Join(' ', gameMs.Select(v => v.ToString("0", ci))));
            Console.WriteLine("bare: " + string.Join(' ', bareMs.Select(v => v.ToString("0", ci))));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static double Time(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        // Read both streams so a chatty process never blocks on a full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} exited with {process.ExitCode}: {errors.Result}{output.Result}");
        return ms;
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
