using BenchmarkDotNet.Running;

// "--figures" prints the one-off and per-frame figures of Bench.Figures, "--figures --host DIR" with the host processes
// started from a published host in DIR instead of the host beside this program, "--figures taps" only the allocation
// of a run played by taps, "--figures friends" only the frames of a log-in with long friend answers, "--figures roster
// [--rounds R] [--cap S] [N...]" the roster's tagging, merge and plain-table yardstick at N friends; otherwise every
// benchmark of this assembly runs, or the ones named on the command line (BenchmarkDotNet's --filter).
if (args is ["--figures"]) Bench.Figures.Run(null);
else if (args is ["--figures", "taps"]) Bench.Figures.ReportTaps();
else if (args is ["--figures", "friends"]) Bench.Figures.ReportFriendAnswers();
else if (args is ["--figures", "roster", .. var roster]) Bench.RosterFigures.Run(roster);
else if (args is ["--figures", "--host", var host]) Bench.Figures.Run(Path.GetFullPath(host));
else BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameBenchmarks).Assembly).Run(args);
