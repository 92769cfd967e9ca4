using BenchmarkDotNet.Running;

// The level generator's own top-level Program is visible here too; this file's is the one meant.
#pragma warning disable CS0436
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
