using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Runnel.Bench -- --filter '*Frame*'
// The renderer against bare raylib in a window (needs a display): ... -- --window-bench [frames] [screenshot.png]
if (args.Length > 0 && args[0] == "--window-bench") return Runnel.Bench.RenderWindowBench.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Runnel.Bench.FrameBenchmarks).Assembly).Run(args);
return 0;
