using BenchmarkDotNet.Running;

// "--figures" prints the one-off and per-frame figures of Bench.Figures; otherwise every benchmark of this assembly
// runs, or the ones named on the command line (BenchmarkDotNet's --filter).
if (args is ["--figures"]) Bench.Figures.Run();
else BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameBenchmarks).Assembly).Run(args);
