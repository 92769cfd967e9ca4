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
    ];

    public static RootCommand BuildRoot()
    {
        var root = new RootCommand("Runnel level tools: generate, inspect and pack level files.");
        foreach (Command command in Commands())
            root.Subcommands.Add(command);
        return root;
    }

    public static int Main(string[] args) => BuildRoot().Parse(args).Invoke();
}
