using BenchmarkDotNet.Running;

// "--figures" prints the one-off and per-frame figures of Bench.Figures, "--figures --host DIR" with the host processes
// started from a published host in DIR instead of the host beside this program; otherwise every benchmark of this
// assembly runs, or the ones named on the command line (BenchmarkDotNet's --filter).
if (args is ["--figures"]) Bench.Figures.Run(null);
else if (args is ["--figures", "--host", var host]) Bench.Figures.Run(Path.GetFullPath(host));
else BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameBenchmarks).Assembly).Run(args);
