/*
 * Starts the level tool as a child process and judges it by its exit code, its two output streams
 * and the files it leaves. The tests go through Run, which starts the process, collects the output
 * and kills it after a time limit. They hold the tool to one scheme: 0 for success, 1 for files or
 * folders it cannot use, and 2 for arguments that do not parse or are out of range. Inputs and
 * outputs lie in a temporary folder for each test.
 */
using System.Diagnostics;

namespace Runnel.Tests.LevelGen;

/// <summary>The level tool as a user runs it: a separate process, its exit code and what it prints.</summary>
public class CommandLineTests
{
    private static (int code, string stdout, string stderr) Run(params string[] args) => Run(TimeSpan.FromSeconds(60), args);

    /// <summary>Runs the tool, killing it when it takes longer than <paramref name="limit"/> (a hang, not a slow machine).</summary>
    internal static (int code, string stdout, string stderr) Run(TimeSpan limit, params string[] args)
    {
        // The tool's assembly is expected next to the test assembly, so it has to be part of the
        // test build's output.
        string tool = Path.Combine(AppContext.BaseDirectory, "Runnel.LevelGen.dll");
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on, so the child uses
        // the same one. Without it, dotnet is looked up on the search path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        start.ArgumentList.Add(tool);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process process = Process.Start(start)!;
        // Both reads start before the wait. If the output were read only after the exit, a child
        // that fills a pipe's buffer would block on writing and never exit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            // The whole tree is killed, so that no grandchild lives on and keeps the output pipes
            // or the temporary files open.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the level tool did not finish");
        }
        // The process may have exited before its last output was read. Result waits until both
        // streams have reached their end.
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
    [InlineData("verify-levels")]
    public void Every_command_has_help(string command)
    {
        (int code, string stdout, _) = Run(command, "--help");
        // Asking for help is a success, and the usage text belongs on standard output rather than
        // among the errors.
        Assert.Equal(0, code);
        Assert.Contains("Usage:", stdout);
        Assert.Contains($"Runnel.LevelGen {command}", stdout);
    }

    [Theory]
    [InlineData("generate --count 3 --out {file}", "is a file, not a folder")]
    [InlineData("generate --count 3 --out {under-file}", "could not be created")]
    [InlineData("images {image} --out {file}", "is a file, not a folder")]
    [InlineData("images {image} --out {under-file}", "could not be created")]
    [InlineData("test-level --out {file}", "is a file, not a folder")]
    [InlineData("test-level --out {under-file}", "could not be created")]
    [InlineData("readable {file} --out {under-file}", "could not be created")]
    [InlineData("ship --count 3 --out {under-file}", "could not be created")]
    [InlineData("draw-tutorial --out {under-file}/level.png", "could not be created")]
    public void An_unusable_output_folder_is_one_line_and_exit_code_1(string command, string message)
    {
        using var temp = new TempFolder();
        // An ordinary file stands where a folder is needed. {file} names it directly, and
        // {under-file} names a folder beneath it, which no file system can create.
        string file = temp.File("a-file");
        File.WriteAllText(file, "in the way");
        string image = temp.File("level.png");
        File.WriteAllBytes(image, Runnel.LevelGen.TutorialLevelImage.Draw().ToPng());
        // The command is split before the placeholders are filled in, so a temporary path with a
        // space in it stays one argument.
        string[] args = command.Split(' ')
            .Select(a => a.Replace("{under-file}", Path.Combine(file, "out")).Replace("{file}", file).Replace("{image}", image))
            .ToArray();

        (int code, string stdout, string stderr) = Run(args);
        Assert.Equal(1, code);
        string[] errorLines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(errorLines.Length == 1 && errorLines[0].StartsWith("error: ", StringComparison.Ordinal), stderr);
        Assert.Contains(message, errorLines[0]);
        // Lines of a .NET stack trace begin with "   at ", so this shows that the exception was
        // turned into a message and not printed whole.
        Assert.DoesNotContain("   at ", stdout + stderr);
        // The two files made by the test are the only ones left: a failed command writes nothing
        // beside them.
        Assert.Equal(["a-file", "level.png"], Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("test-level --out {missing}", "AutoLevelDataEmpyLevel.txt")]
    [InlineData("generate --count 2 --seed 1 --out {missing}", "AutoLevelData1.txt")]
    [InlineData("ship --count 2 --out {missing}", "level002.txt")]
    [InlineData("draw-tutorial --out {missing}/level001.png", "level001.png")]
    public void A_missing_output_folder_is_created_with_its_parents(string command, string written)
    {
        using var temp = new TempFolder();
        // Two levels are missing, so creating just the last folder would fail. Note the names
        // expected above: generate numbers its files from 0 and ship from 1, so two levels end at
        // AutoLevelData1 and level002.
        string missing = Path.Combine(temp.Path, "new", "levels");
        (int code, _, string stderr) = Run(command.Split(' ').Select(a => a.Replace("{missing}", missing)).ToArray());
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(Path.Combine(missing, written)));
    }

    [SkippableTheory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("dangling")]
    [InlineData("folder")]
    [InlineData("huge")]
    public void Dump_readable_and_pack_refuse_what_is_not_a_small_file_in_one_line(string kind)
    {
        using var temp = new TempFolder();
        string path = temp.File("AutoLevelData7.txt");
        // Not every system can make each kind of path, and such a case is reported as skipped
        // instead of failed.
        Skip.IfNot(Runnel.Tests.Engine.Storage.HostilePaths.Make(kind, path), $"this system cannot make a {kind}");
        string words = Runnel.Tests.Engine.Storage.HostilePaths.Words(kind);

        // The same path goes through all three commands that read a level file, since each must
        // refuse it with the same wording.
        foreach (string[] args in new[] { ["dump", path], ["readable", path, "--out", temp.File("dumps")], new[] { "pack", path, temp.File("packed.txt") } })
        {
            (int code, _, string stderr) = Run(args);
            Assert.Equal(1, code);
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(words, line);
            // The message must name the path as well as the reason, so that a user who passed
            // several files knows which one was refused.
            Assert.Contains(path, line);
        }
        // pack must not leave an output file behind when its input was refused.
        Assert.False(File.Exists(temp.File("packed.txt")));
    }

    /// <summary>
    /// Covers values of the wrong type, numbers that parse but are out of range, such as a count of
    /// -1, and a required option left out, where the message has to name --out.
    /// </summary>
    [Theory]
    [InlineData("generate --count abc --out x", "Cannot parse argument 'abc' for option '--count'")]
    [InlineData("generate --count -1 --out x", "--count must be 0 or more")]
    [InlineData("ship --count 1.5 --out x", "Cannot parse argument '1.5'")]
    [InlineData("draw-tutorial --start-at 11 --out x.png", "--start-at must be from 0 to 10")]
    [InlineData("draw-tutorial --start-at zero --out x.png", "Cannot parse argument 'zero'")]
    [InlineData("generate", "--out")]
    public void An_option_that_does_not_parse_or_is_out_of_range_is_exit_code_2(string command, string message)
    {
        (int code, string stdout, string stderr) = Run(command.Split(' '));
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.DoesNotContain("   at ", stdout + stderr);
    }

    [Fact]
    public void An_unreadable_image_names_the_file_and_keeps_the_levels_before_it()
    {
        using var temp = new TempFolder();
        string good = temp.File("first.png");
        string bad = temp.File("second.png");
        File.WriteAllBytes(good, Runnel.LevelGen.TutorialLevelImage.Draw().ToPng());
        // The file exists but its seven bytes hold no complete image, so the failure comes from
        // decoding and not from opening it.
        File.WriteAllBytes(bad, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        string output = Directory.CreateDirectory(temp.File("out")).FullName;

        (int code, _, string stderr) = Run("images", good, bad, "--out", output);
        Assert.Equal(1, code);
        Assert.Contains(bad, stderr);
        Assert.DoesNotContain("   at ", stderr);
        // The image before the bad one was converted already, and its level must remain although
        // the command as a whole fails.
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
        // The levels are read from the first folder and their dumps written to the second, beside
        // the levels of the second run.
        Assert.Equal(0, Run(["readable", .. levels, "--out", b]).code);

        for (int i = 0; i < 4; i++)
        {
            // The two runs are compared byte by byte through their level files. The dumps are
            // checked for their form.
            Assert.Equal(File.ReadAllBytes(levels[i]), File.ReadAllBytes(Path.Combine(b, $"AutoLevelData{i}.txt")));
            string[] dump = File.ReadAllLines(Path.Combine(b, $"AutolevelDatReadable{i}.txt"));
            Assert.NotEmpty(dump);
            // Type and height may carry a minus sign, but a length may not.
            Assert.All(dump, l => Assert.Matches(@"^-?\d+,-?\d+,\d+$", l));
        }
    }

    [Fact]
    public void Order_levels_writes_the_order_that_ship_then_makes_again()
    {
        using var temp = new TempFolder();
        string made = Path.Combine(temp.Path, "made");
        // The count and seed matter beyond this step: the last ship command repeats them to make
        // the same four levels again.
        Assert.Equal(0, Run("ship", "--count", "4", "--seed", "5", "--out", made).code);
        // Level 3's narrowest window is under the floor: it is left out; the rest fall in success after the first.
        File.WriteAllLines(temp.File("verify.log"), [
            "level=1 result=won frames=900 coins=3 enemies=2 window_min_ms=300 success=0.990 hard_shapes=0 file=level001.txt",
            "level=2 result=won frames=900 coins=3 enemies=2 window_min_ms=240 success=0.900 hard_shapes=0 file=level002.txt",
            "level=3 result=won frames=900 coins=3 enemies=2 window_min_ms=60 success=0.990 hard_shapes=0 file=level003.txt",
            "level=4 result=won frames=900 coins=3 enemies=2 window_min_ms=300 success=0.950 hard_shapes=0 file=level004.txt",
            "won=4/4 frames=3600 window_min_ms=60 success_mean=0.957 success_min=0.900 seconds=1.0",
        ]);
        string ordered = Path.Combine(temp.Path, "ordered");
        var (code, stdout, stderr) = Run("order-levels", "--verified", temp.File("verify.log"), "--levels-dir", made, "--out", ordered,
            "--order-out", temp.File("order.txt"), "--gentle", "2", "--least", "2");
        Assert.True(code == 0, stderr + stdout);
        Assert.Contains("left out: level003.txt (a tap window of 60 ms)", stdout);
        // The order file names levels by their number in the first set. After level 1 (0.990)
        // comes level 4 (0.950) and then level 2 (0.900).
        Assert.Equal([1, 4, 2], Runnel.LevelGen.ShippedLevels.ReadOrder(temp.File("order.txt")));

        string again = Path.Combine(temp.Path, "again");
        Assert.Equal(0, Run("ship", "--count", "4", "--seed", "5", "--order", temp.File("order.txt"), "--out", again).code);
        string[] Files(string dir) => Directory.GetFiles(dir, "*.txt").Order(StringComparer.Ordinal).ToArray();
        // The names are compared first because Zip stops at the shorter list: a missing file would
        // otherwise go unnoticed in the comparison of the bytes.
        Assert.Equal(Files(ordered).Select(Path.GetFileName), Files(again).Select(Path.GetFileName));
        Assert.All(Files(ordered).Zip(Files(again)), p => Assert.Equal(File.ReadAllBytes(p.First), File.ReadAllBytes(p.Second)));
        // Level 4 stands second in the order, so its content must now appear under the name
        // level002. This shows that files are renumbered by position and that their content is
        // unchanged.
        Assert.Equal(File.ReadAllBytes(Path.Combine(made, "level004.txt")), File.ReadAllBytes(Path.Combine(again, "level002.txt")));
    }
}
