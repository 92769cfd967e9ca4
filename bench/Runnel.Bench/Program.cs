using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Runnel.Bench -- --filter '*Frame*' (or '*Nrbf*', ...)
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
