using System.CommandLine;
using System.CommandLine.Parsing;
using Runnel.Desktop;
using Runnel.Engine;

return Cli.Run(args, Console.Out, Console.Error);

namespace Runnel.Desktop
{
    /// <summary>The command line: parse, then play in a window or run headless.</summary>
    public static class Cli
    {
        /// <summary>
        /// Kept apart from 1, which Launcher returns when the game cannot start or the bot loses
        /// its level. Launcher returns this code too, for a --level beyond the shipped ones.
        /// </summary>
        public const int BadArguments = 2;

        /// <summary>What the game keeps in its data folder: a system folder holding one of them was chosen on purpose.</summary>
        static readonly string[] GameFiles = ["MainData.dat", "CharacterData.dat", Preferences.FileName, "runnel.log", DataFolderLock.FileName];

        public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
        {
            var (options, exitCode) = Parse(args, stdout, stderr);
            // The parsed exit code counts only when there are no options; otherwise Launcher's
            // result replaces it.
            return options != null ? Launcher.Run(options, stdout, stderr) : exitCode;
        }

        /// <summary>
        /// Another program's own scene (a tool's) in the game's window host: the same window, data folder, headless and
        /// capture options, none of the game's (--scene, --autoplay and what goes with it).
        /// </summary>
        public static int RunScene(string[] args, TextWriter stdout, TextWriter stderr, string description, Action<Scene> compose)
        {
            var (options, exitCode) = Parse(args, stdout, stderr, description);
            return options != null ? Launcher.Run(options, stdout, stderr, scene => { compose(scene); return null; }) : exitCode;
        }

        /// <summary>
        /// The options to play with, or none and the exit code (bad arguments, or --help and --version done). With a
        /// description the command line is a tool scene's: the game's own options are not offered.
        /// </summary>
        internal static (RunOptions? options, int exitCode) Parse(string[] args, TextWriter stdout, TextWriter stderr, string? toolDescription = null)
        {
            bool game = toolDescription == null;
            var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences and the log (default: the platform's data folder)" };
            var width = new Option<int?>("--width") { Description = $"Window width in pixels (default: as the window was last left, else {RunOptions.DefaultWidth})" };
            var height = new Option<int?>("--height") { Description = $"Window height in pixels (default: as the window was last left, else {RunOptions.DefaultHeight})" };
            var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen, or not with --fullscreen false (default: as the window was last left; F11 or Alt+Enter toggles)" };
            var headless = new Option<bool>("--headless") { Description = $"Run without a window, at a fixed 1/60 s frame time ({RunOptions.DefaultHeadlessFrames} frames unless --frames says otherwise)" };
            var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit" };
            var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG file (window mode)" };
            var seed = new Option<int?>("--seed") { Description = "Seed for the random numbers, for repeatable runs" };
            var sceneName = new Option<string>("--scene") { Description = "What to run: " + string.Join(", ", SceneCatalog.Names), DefaultValueFactory = _ => SceneCatalog.Game };
            sceneName.AcceptOnlyFromAmong(SceneCatalog.Names.ToArray());
            var stats = new Option<bool>("--stats") { Description = "On exit, print frames, frame times and allocations per frame on one line" };
            var autoplay = new Option<bool>("--autoplay")
            {
                Description = "The game plays itself, level after level from the saved progress, at a fixed 1/50 s frame time; "
                    + $"headless it prints one line per attempt and plays {RunOptions.DefaultAutoplayFrames} frames unless --frames says otherwise",
            };
            var level = new Option<int?>("--level") { Description = "With --autoplay --headless: play this one level (from 1) and print its line; exit 0 won, 1 lost" };
            var levelFile = new Option<string?>("--level-file") { Description = "With --autoplay --headless: play this level file instead; exit 0 won, 1 lost" };
            var attempts = new Option<int?>("--attempts")
            {
                Description = "With --autoplay --headless: play this many attempts on from the saved progress, then exit; the levels are planned "
                    + $"first, on all cores, and one attempt in {Runnel.Game.Autoplay.AutoplayDriver.LoseEvery} leaves a tap out and dies "
                    + $"(with --stats: {RunOptions.DefaultStatsAttempts} unless given)",
            };
            var plans = new Option<string?>("--plans")
            {
                Description = "With --autoplay: keep the bot's plans in this file; a level planned before is played without planning it again",
            };

            AtLeast(width, DesktopHost.MinWidth);
            AtLeast(height, DesktopHost.MinHeight);
            AtLeast(frames, 1);
            AtLeast(level, 1);
            AtLeast(attempts, 1);
            dataDir.Validators.Add(r =>
            {
                if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError("--data-dir must name a folder");
                else if (r.Tokens.Count == 1 && DataDirectory.SystemFolderProblem(r.Tokens[0].Value, GameFiles) is { } problem)
                    r.AddError("--data-dir " + problem);
            });

            var root = new RootCommand(toolDescription ?? "Runnel: a portrait runner. Tap to jump, tap in the air to dive, land a dive to bounce.")
            {
                dataDir, width, height, fullscreen, headless, frames, screenshot, seed, stats,
            };
            if (game)
                foreach (var o in new Option[] { sceneName, autoplay, level, levelFile, attempts, plans }) root.Options.Add(o);
            root.Validators.Add(r =>
            {
                bool given(Option o) => r.GetResult(o) is { Implicit: false };
                if (given(screenshot) && r.GetValue(headless)) r.AddError("--screenshot saves the window's last frame; without a window (--headless) there is none");
                if (game)
                {
                    if (given(level) && given(levelFile)) r.AddError("--level and --level-file cannot be used together");
                    if (given(attempts) && (given(level) || given(levelFile))) r.AddError("--attempts plays on from the saved progress, not one level");
                    foreach (var o in new Option[] { level, levelFile, attempts })
                        if (given(o) && !(r.GetValue(autoplay) && r.GetValue(headless))) r.AddError($"{o.Name} needs --autoplay --headless");
                    if (given(plans) && !r.GetValue(autoplay)) r.AddError("--plans needs --autoplay");
                    if (r.GetValue(autoplay) && given(sceneName) && r.GetValue(sceneName) != SceneCatalog.Game) r.AddError("--autoplay plays the game scene only");
                }
                // A window's size is checked against the monitors once the display is known; without one only this bound holds.
                if (r.GetValue(headless))
                    foreach (var o in new[] { width, height })
                        if (ParsedValue(r, o) > WindowSize.MaxSide) r.AddError($"{o.Name} must be at most {WindowSize.MaxSide}");
            });

            var parsed = root.Parse(args);
            if (parsed.Errors.Count > 0)
            {
                foreach (var e in parsed.Errors) stderr.WriteLine(e.Message);
                stderr.WriteLine("Try --help.");
                return (null, BadArguments);
            }
            // --help and --version have their own actions; everything else plays.
            if (parsed.Action is not null)
                return (null, parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr }));

            var options = new RunOptions
            {
                dataDir = parsed.GetValue(dataDir),
                width = parsed.GetValue(width),
                height = parsed.GetValue(height),
                // Only a --fullscreen on the command line overrides the remembered state.
                fullscreen = parsed.GetResult(fullscreen) is { Implicit: false } ? parsed.GetValue(fullscreen) : null,
                headless = parsed.GetValue(headless),
                frames = parsed.GetValue(frames),
                screenshot = parsed.GetValue(screenshot),
                seed = parsed.GetValue(seed),
                stats = parsed.GetValue(stats),
            };
            if (game)
                options = options with
                {
                    scene = parsed.GetValue(sceneName) ?? SceneCatalog.Game,
                    autoplay = parsed.GetValue(autoplay),
                    level = parsed.GetValue(level),
                    levelFile = parsed.GetValue(levelFile),
                    attempts = parsed.GetValue(attempts),
                    plans = parsed.GetValue(plans),
                };
            return (options, 0);
        }

        /// <summary>The option's value when it was given and parses; null otherwise (the parser reports that).</summary>
        static int? ParsedValue(CommandResult r, Option<int?> option) =>
            r.GetResult(option) is { Implicit: false, Tokens.Count: 1 } o
            && int.TryParse(o.Tokens[0].Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : null;

        /// <summary>
        /// A lower bound, checked only on a value that parses: one that does not is left to the parser, whose own
        /// message says so (reading the value here would throw instead).
        /// </summary>
        static void AtLeast(Option option, int min) => option.Validators.Add(r =>
        {
            // For a minimum of 1, "0" parses and is refused, while "abc" or a number too large for
            // an int fails TryParse and adds no error here.
            if (r.Tokens.Count == 1
                && int.TryParse(r.Tokens[0].Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value)
                && value < min)
                r.AddError($"{option.Name} must be at least {min}");
        });
    }
}
