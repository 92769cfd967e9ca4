using System.CommandLine;
using Runnel.LevelGen.Commands;

namespace Runnel.LevelGen;

public static class Program
{
    /// <summary>The tool's commands; each lives in its own file under Commands/.</summary>
    static Command[] Commands() =>
    [
        DumpCommand.Create(),
        PackCommand.Create(),
        GenerateCommand.Create(),
        ImagesCommand.Create(),
        TestLevelCommand.Create(),
        ReadableCommand.Create(),
        DrawTutorialCommand.Create(),
        ShipCommand.Create(),
        VerifyLevelsCommand.Create(),
        OrderLevelsCommand.Create(),
    ];

    public static RootCommand BuildRoot()
    {
        var root = new RootCommand("Runnel level tools: generate, inspect and pack level files.");
        foreach (Command command in Commands())
            root.Subcommands.Add(command);
        return root;
    }

    /// <summary>Exit code of arguments that do not parse or are out of range, as for the game itself.</summary>
    public const int BadArguments = 2;

    public static int Main(string[] args)
    {
        ParseResult parsed = BuildRoot().Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine(error.Message);
            }
            Console.Error.WriteLine("Try --help.");
            return BadArguments;
        }
        return parsed.Invoke();
    }
}
