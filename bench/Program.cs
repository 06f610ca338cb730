using BenchmarkDotNet.Running;

// Runs every benchmark of this assembly, or the ones named on the command line (BenchmarkDotNet's --filter).
BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameBenchmarks).Assembly).Run(args);
