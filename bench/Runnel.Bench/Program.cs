using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Runnel.Bench -- --filter '*Frame*' (or '*Nrbf*', '*Physics*', ...)
// The renderer against bare raylib in a window (needs a display): ... -- --window-bench [frames] [screenshot.png]
// Start-up of the game's window against a bare raylib window (needs a display): ... -- --startup-bench [pairs] [game options]
if (args.Length > 0 && args[0] == "--startup-bench") return Runnel.Bench.StartupBench.Run(args[1..]);
// The game's frame in a window against a bare raylib loop drawing the same quads (needs a display): ... -- --game-window-bench [rounds]
if (args.Length > 0 && args[0] == "--game-window-bench") return Runnel.Bench.GameWindowBench.Run(args[1..]);
// The bot's planning on one core, lean against booted as the game does: ... -- --planning-bench [levels]
if (args.Length > 0 && args[0] == "--planning-bench") return Runnel.Bench.PlanningBench.Run(args[1..]);
// The widest window of a single tap on each of the hardest shapes, on the composed game headless: ... -- --tap-windows [--shape N] [--stored-press-ms MS]
if (args.Length > 0 && args[0] == "--tap-windows") return Runnel.Bench.TapWindows.Run(args[1..]);
// The headless game frame in a plain loop, for a profiler and quick comparisons: ... -- --game-frame-loop [seconds] [--no-draw-lists]
if (args.Length > 0 && args[0] == "--game-frame-loop") return Runnel.Bench.GameFrameLoop.Run(args[1..]);
if (args.Length > 0 && args[0] == "--window-bench") return Runnel.Bench.RenderWindowBench.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Runnel.Bench.FrameBenchmarks).Assembly).Run(args);
return 0;
