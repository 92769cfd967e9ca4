/*
 * Runs the dump and pack commands on real files and checks exit code, standard output, standard
 * error and any packed file. Most tests call DumpCommand.Run or PackCommand.Run directly; the last
 * goes through the parsed command line with the same writers. xUnit builds a new instance for each
 * test case, so folder and writers start empty, but within one test the output piles up until its
 * StringBuilder is cleared. Reference.Serialize supplies the valid input files and the bytes that
 * pack must reproduce.
 */
using System.CommandLine;
using Runnel.LevelGen;
using LevelGenProgram = Runnel.LevelGen.Program;
using Runnel.LevelGen.Commands;
using Runnel.Tests.Engine.Nrbf;
using static Runnel.Game.Level.ElementCode;

namespace Runnel.Tests.LevelGen;

/// <summary>`dump` and `pack` run in-process on real files in a temporary folder.</summary>
public sealed class CommandTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so the recursive delete in Dispose cannot
    /// remove another test's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runnel-commands-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter _out = new();
    readonly StringWriter _err = new();

    public CommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the other file calls here are
    /// written with their full namespace.
    /// </summary>
    string File(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The last line gets a line break too, so a dump whose final line is not terminated would fail
    /// the comparison.
    /// </summary>
    string Lines(params string[] lines) => string.Concat(lines.Select(l => l + Environment.NewLine));

    [Fact]
    public void Dump_prints_each_kind_of_file_by_its_root_class()
    {
        string level = File("level.txt", Reference.Serialize(new List<LevelData> { new(Ground, 0, 3), new(Gap, -1, 12), new(Spring, 1, 1) }));
        Assert.Equal(0, DumpCommand.Run(level, _out, _err));
        Assert.Equal(Lines("1,0,3", "0,-1,12", "30,1,1"), _out.ToString());

        _out.GetStringBuilder().Clear();
        string main = File("main.dat", Reference.Serialize(new MainData(2, 17, 950, 40, 3)));
        Assert.Equal(0, DumpCommand.Run(main, _out, _err));
        Assert.Equal(Lines("currentCharacter=2 currentLevel=17 coins=950 progress=40 cobs=3"), _out.ToString());

        _out.GetStringBuilder().Clear();
        var characters = Reference.InitialCharacters();
        // Drops the entries at indices 3 to 14, so the first three and those from index 15 on
        // remain. The eight expected lines below are 3 + 5.
        characters.RemoveRange(3, 12);
        string chars = File("chars.dat", Reference.Serialize(characters));
        Assert.Equal(0, DumpCommand.Run(chars, _out, _err));
        Assert.Equal(
            Lines("0,true,false,0", "0,false,false,250", "0,false,false,250", "0,false,true,0", "0,false,true,0",
                "0,false,true,0", "0,false,true,0", "0,false,true,0"),
            _out.ToString());
        Assert.Equal("", _err.ToString());
    }

    /// <summary>
    /// Null bytes mean that no file is created, which gives the missing-file case.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Unreadable() => new()
    {
        { "garbage.txt", "hello, world"u8.ToArray(), "not an NRBF stream" },
        { "cut.txt", Reference.Serialize(Reference.Level(4))[..200], "damaged NRBF stream" },
        { "other.dat", Reference.Serialize(new List<SampleRecord> { new(1, true, 2, 3, "a", "b") }), "root is 'List<SampleRecord>'" },
        { "missing.txt", null, "missing.txt" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Dump_of_an_unreadable_file_is_one_line_and_exit_code_1(string name, byte[]? bytes, string message)
    {
        string path = bytes is null ? Path.Combine(_dir, name) : File(name, bytes);

        Assert.Equal(1, DumpCommand.Run(path, _out, _err));

        string error = _err.ToString();
        Assert.Contains(message, error);
        // Dropping empty entries ignores the final line break, so exactly one line of text may
        // remain. The next check catches a stack trace, whose frames contain " at ".
        Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain(" at ", error);
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void Pack_builds_the_list_as_the_generator_does_and_dump_gives_the_text_back()
    {
        var level = Reference.Level(37); // grown by appending: 64 slots, version 37
        string text = Path.Combine(_dir, "AutolevelDatReadable5.txt");
        System.IO.File.WriteAllText(text, LevelFileWriter.ToText(level));
        string packed = Path.Combine(_dir, "AutoLevelData5.txt");

        Assert.Equal(0, PackCommand.Run(text, packed, _err));
        // A serialized list carries its version and the length of its backing array as well as its
        // elements. The bytes therefore match only if pack ends with the same 64 slots (4, 8, 16,
        // 32, 64) and version 37, not merely the same 37 elements.
        Assert.Equal(Reference.Serialize(level), System.IO.File.ReadAllBytes(packed));

        Assert.Equal(0, DumpCommand.Run(packed, _out, _err));
        Assert.Equal(System.IO.File.ReadAllText(text), _out.ToString());
    }

    [Theory]
    [InlineData("1,0,3\n1,0\n", 2)]
    [InlineData("1,0,3\n1,0,3,4\n", 2)]
    [InlineData("x,0,3\n", 1)]
    [InlineData("1,0,3\n\n1,0,3\n", 2)]
    [InlineData("1, 0,3\n", 1)]
    [InlineData("1,0,99999999999\n", 1)]
    [InlineData("1,0,3\n1,0,0\n", 2, "length 0 is below 1")]
    [InlineData("0,-1,-2\n", 1, "length -2 is below 1")]
    [InlineData("1,0,3\n0,-1,4\n1,-1,3\n", 3, "height -1 is outside the height table")]
    [InlineData("20,10,1\n", 1, "height 10 is outside the height table")]
    public void Pack_refuses_a_bad_line_and_names_it(string content, int line, string problem = "expected type,height,length")
    {
        string text = Path.Combine(_dir, "bad.txt");
        System.IO.File.WriteAllText(text, content);
        string packed = Path.Combine(_dir, "out.txt");

        Assert.Equal(1, PackCommand.Run(text, packed, _err));

        Assert.Contains($"bad.txt:{line}: {problem}", _err.ToString());
        // A refused text must leave no output file behind, not even a partial one.
        Assert.False(System.IO.File.Exists(packed));
    }

    [Fact]
    public void The_command_line_reaches_the_commands_and_every_command_has_help()
    {
        string text = Path.Combine(_dir, "level.txt");
        System.IO.File.WriteAllText(text, Lines("0,-1,12", "1,0,3"));
        string packed = Path.Combine(_dir, "level.bytes");
        var io = new InvocationConfiguration { Output = _out, Error = _err };

        Assert.Equal(0, LevelGenProgram.BuildRoot().Parse(["pack", text, packed]).Invoke(io));
        Assert.Equal(0, LevelGenProgram.BuildRoot().Parse(["dump", packed]).Invoke(io));
        Assert.Equal(Lines("0,-1,12", "1,0,3"), _out.ToString());
        Assert.Equal(1, LevelGenProgram.BuildRoot().Parse(["dump", text]).Invoke(io));
        Assert.Contains("not an NRBF stream", _err.ToString());

        // The order matters: pack comes last, so its help is what the writer still holds when TEXT
        // is looked for after the loop.
        foreach (string[] args in new[] { new[] { "--help" }, ["dump", "--help"], ["pack", "--help"] })
        {
            _out.GetStringBuilder().Clear();
            Assert.Equal(0, LevelGenProgram.BuildRoot().Parse(args).Invoke(io));
            Assert.Contains("Usage:", _out.ToString());
        }
        Assert.Contains("TEXT", _out.ToString());
    }
}
