using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Runnel.Bench -- --filter '*Frame*'
BenchmarkSwitcher.FromAssembly(typeof(Runnel.Bench.FrameBenchmarks).Assembly).Run(args);
