using System.Diagnostics;

namespace Runnel.Tests.LevelGen;

/// <summary>The level tool as a user runs it: a separate process, its exit code and what it prints.</summary>
public class CommandLineTests
{
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Runnel.LevelGen.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(tool);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the level tool did not finish");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData("generate")]
    [InlineData("images")]
    [InlineData("test-level")]
    [InlineData("readable")]
    [InlineData("dump")]
    [InlineData("pack")]
    [InlineData("draw-tutorial")]
    [InlineData("ship")]
    public void Every_command_has_help(string command)
    {
        (int code, string stdout, _) = Run(command, "--help");
        Assert.Equal(0, code);
        Assert.Contains("Usage:", stdout);
        Assert.Contains($"Runnel.LevelGen {command}", stdout);
    }

    [Theory]
    [InlineData("generate --count 3 --out {missing}")]
    [InlineData("generate --count 3 --out {file}")]
    [InlineData("images {image} --out {missing}")]
    [InlineData("images {image} --out {file}")]
    [InlineData("test-level --out {missing}")]
    [InlineData("test-level --out {file}")]
    [InlineData("readable {file} --out {missing}")]
    [InlineData("ship --count 3 --out {missing}")]
    public void A_missing_or_unusable_output_folder_is_one_line_and_exit_code_1(string command)
    {
        using var temp = new TempFolder();
        string file = temp.File("a-file");
        File.WriteAllText(file, "in the way");
        string image = temp.File("level.png");
        File.WriteAllBytes(image, Runnel.LevelGen.TutorialLevelImage.Draw().ToPng());
        string[] args = command.Split(' ')
            .Select(a => a.Replace("{missing}", temp.File("missing")).Replace("{file}", file).Replace("{image}", image))
            .ToArray();

        (int code, string stdout, string stderr) = Run(args);
        Assert.Equal(1, code);
        string[] errorLines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(errorLines.Length == 1 && errorLines[0].StartsWith("error: ", StringComparison.Ordinal), stderr);
        Assert.DoesNotContain("   at ", stdout + stderr);
        Assert.Equal(["a-file", "level.png"], Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void An_unreadable_image_names_the_file_and_keeps_the_levels_before_it()
    {
        using var temp = new TempFolder();
        string good = temp.File("first.png");
        string bad = temp.File("second.png");
        File.WriteAllBytes(good, Runnel.LevelGen.TutorialLevelImage.Draw().ToPng());
        File.WriteAllBytes(bad, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        string output = Directory.CreateDirectory(temp.File("out")).FullName;

        (int code, _, string stderr) = Run("images", good, bad, "--out", output);
        Assert.Equal(1, code);
        Assert.Contains(bad, stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal(["AutoLevelDataManual Level0.txt"], Directory.GetFiles(output).Select(Path.GetFileName));
    }

    [Fact]
    public void Generate_with_a_seed_then_readable_gives_the_same_dumps_twice()
    {
        using var temp = new TempFolder();
        string a = Directory.CreateDirectory(temp.File("a")).FullName;
        string b = Directory.CreateDirectory(temp.File("b")).FullName;
        Assert.Equal(0, Run("generate", "--seed", "42", "--count", "4", "--out", a).code);
        Assert.Equal(0, Run("generate", "--seed", "42", "--count", "4", "--out", b).code);
        string[] levels = Enumerable.Range(0, 4).Select(i => Path.Combine(a, $"AutoLevelData{i}.txt")).ToArray();
        Assert.Equal(0, Run(["readable", .. levels, "--out", b]).code);

        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(File.ReadAllBytes(levels[i]), File.ReadAllBytes(Path.Combine(b, $"AutoLevelData{i}.txt")));
            string[] dump = File.ReadAllLines(Path.Combine(b, $"AutolevelDatReadable{i}.txt"));
            Assert.NotEmpty(dump);
            Assert.All(dump, l => Assert.Matches(@"^-?\d+,-?\d+,\d+$", l));
        }
    }
}
