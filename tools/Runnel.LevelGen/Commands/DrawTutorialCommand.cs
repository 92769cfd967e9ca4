/*
 * Defines the draw-tutorial command, which has TutorialLevelImage paint the level image and writes
 * it as a PNG. The action runs inside CommandErrors.Run, so a folder or file failure ends as one
 * error line and exit code 1.
 */
using System.CommandLine;

namespace Runnel.LevelGen.Commands;

/// <summary><c>draw-tutorial</c>: paints the first level's image, the level that hosts the tutorial.</summary>
internal static class DrawTutorialCommand
{
    public static Command Create()
    {
        var output = new Option<string>("--out") { Description = "PNG file to write (its folder is created when missing), e.g. assets/levelimages/level001.png.", Required = true };
        var startAt = new Option<int>("--start-at") { Description = $"World x at which the game begins a level (0 … {TutorialLevelImage.maxLevelStartAt}; the game's is {Runnel.Game.Composition.GameTuning.levelStartAt}); the drawing shifts so its features keep their world positions.", DefaultValueFactory = _ => Runnel.Game.Composition.GameTuning.levelStartAt };
        var command = new Command("draw-tutorial", "Draw the tutorial level's image: the jump gap, the bounce spikes, the enemy lesson's flat ground, an easy run to the goal.") { output, startAt };
        // Rejects an out-of-range start while parsing, before a folder is created or anything is
        // drawn.
        CommandErrors.AtLeast(startAt, 0, TutorialLevelImage.maxLevelStartAt);
        command.SetAction(parse => CommandErrors.Run(() =>
        {
            string path = parse.GetValue(output)!;
            // Resolving the full path first lets a bare name such as level001.png yield the
            // current directory. The result is null only for a root path, where "." steps in.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            CommandErrors.EnsureFolder(folder ?? ".");
            Runnel.Engine.AtomicFile.WriteAllBytes(path, TutorialLevelImage.Draw(parse.GetValue(startAt)).ToPng());
            Console.WriteLine($"wrote {path}");
            return 0;
        }));
        return command;
    }
}
