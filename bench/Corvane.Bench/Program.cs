using BenchmarkDotNet.Running;

// Every benchmark class of this assembly; pick with --filter '*Name*' (see the README).
BenchmarkSwitcher.FromAssembly(typeof(Corvane.Bench.Core.FrameBenchmarks).Assembly).Run(args);
