using BenchmarkDotNet.Running;

// Every benchmark class of this assembly; pick with --filter '*Name*' (see the README). "soak [FRAMES]" runs the
// long soak of the whole app instead.
if (args is ["soak", .. var soakArgs])
{
    return Corvane.Bench.Soak.Soak.Run(soakArgs, Console.Out);
}
// "games [APP ...]" measures the frame times of each game's busiest moment.
if (args is ["games", .. var gameArgs])
{
    return Corvane.Bench.Games.GameFrames.Run(gameArgs, Console.Out);
}
// "boundary-ratios [ROUNDS [CASE...]]" / "start-ratios [ROUNDS]": the script boundary's loops or the script starts in turn, with their ratios (Lua/BoundaryRatios.cs).
if (args is ["boundary-ratios", .. var ratioArgs])
{
    return Corvane.Bench.Lua.BoundaryRatios.Run(ratioArgs, Console.Out);
}
if (args is ["start-ratios", .. var startArgs])
{
    return Corvane.Bench.Lua.BoundaryRatios.RunStart(startArgs, Console.Out);
}
BenchmarkSwitcher.FromAssembly(typeof(Corvane.Bench.Core.FrameBenchmarks).Assembly).Run(args);
return 0;
