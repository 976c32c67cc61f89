using System.Diagnostics;
using Corvane.Bench.Script;

namespace Corvane.Bench.Lua;

/// <summary>
/// The loops of <see cref="LuaBoundaryBenchmarks"/> (<c>boundary-ratios [ROUNDS [CASE...]]</c>) or the starts of
/// <see cref="ScriptStartBenchmarks"/> (<c>start-ratios [ROUNDS]</c>) run in turn in one process, round
/// after round, each with its ratio to the first case from the same rounds. On a loaded machine the
/// separate benchmark processes see different loads and their ratios swing with it; taken in turn,
/// every case sees the same.
/// </summary>
public static class BoundaryRatios
{
    public static int Run(string[] args, TextWriter output)
    {
        var loops = new LuaBoundaryBenchmarks();
        loops.Setup();
        try
        {
            InTurn(output, Rounds(args, 40), LuaBoundaryBenchmarks.Calls, "ns", timesFirst: false, Only(args,
            [
                (nameof(loops.RawCFunction), loops.RawCFunction),
                (nameof(loops.InstanceMethod), loops.InstanceMethod),
                (nameof(loops.StaticMethod), loops.StaticMethod),
                (nameof(loops.PropertyRead), loops.PropertyRead),
                (nameof(loops.PropertyWrite), loops.PropertyWrite),
                (nameof(loops.TransformPosition), loops.TransformPosition),
                (nameof(loops.TransformPositionNumbers), loops.TransformPositionNumbers),
                (nameof(loops.ValueTypeConstructor), loops.ValueTypeConstructor),
            ]));
            return 0;
        }
        finally
        {
            loops.Cleanup();
        }
    }

    public static int RunStart(string[] args, TextWriter output)
    {
        var starts = new ScriptStartBenchmarks();
        starts.Setup();
        try
        {
            InTurn(output, Rounds(args, 200), 1, "us", timesFirst: true,
            [
                (nameof(starts.BareStateEmptyChunk), () => starts.BareStateEmptyChunk()),
                (nameof(starts.StateWithShellClasses), () => starts.StateWithShellClasses()),
                (nameof(starts.StateWithBaseLibrary), () => starts.StateWithBaseLibrary()),
                (nameof(starts.StartWithEightBundles), () => starts.StartWithEightBundles()),
            ]);
            return 0;
        }
        finally
        {
            starts.Cleanup();
        }
    }

    /// <summary>The first case (the baseline) and those named after the round count, or all when none is named: a profile of one case.</summary>
    private static (string Name, Action Run)[] Only(string[] args, (string Name, Action Run)[] cases)
    {
        var named = args.Skip(1).ToHashSet(StringComparer.OrdinalIgnoreCase);
        return named.Count == 0 ? cases : cases.Where((c, i) => i == 0 || named.Contains(c.Name)).ToArray();
    }

    private static int Rounds(string[] args, int fallback) =>
        args is [var first, ..] && int.TryParse(first, out var n) && n > 0 ? n : fallback;

    /// <summary>
    /// Prints the best and the median time of each case with its ratio to the first: first ÷ case (below
    /// 1 is slower), or with <paramref name="timesFirst"/> case ÷ first (how many times the first it takes).
    /// </summary>
    private static void InTurn(TextWriter output, int rounds, int operations, string unit, bool timesFirst, (string Name, Action Run)[] cases)
    {
        // The first rounds warm up (and bring the code to its optimised tier); they are not counted.
        var times = cases.Select(_ => new List<double>()).ToArray();
        var scale = unit == "ns" ? 1e9 : 1e6;
        for (var round = -10; round < rounds; round++)
        {
            for (var i = 0; i < cases.Length; i++)
            {
                var clock = Stopwatch.StartNew();
                cases[i].Run();
                if (round >= 0)
                {
                    times[i].Add(clock.Elapsed.TotalSeconds * scale / operations);
                }
            }
        }
        var best = times.Select(t => t.Min()).ToArray();
        var median = times.Select(t => t.Order().ElementAt(t.Count / 2)).ToArray();
        var ratio = timesFirst ? "× first" : "ratio";
        double Ratio(double[] t, int i) => timesFirst ? t[i] / t[0] : t[0] / t[i];
        output.WriteLine($"{"case",-26} {"best " + unit,9} {ratio,7} {"median " + unit,10} {ratio,7}");
        for (var i = 0; i < cases.Length; i++)
        {
            output.WriteLine($"{cases[i].Name,-26} {best[i],9:F1} {Ratio(best, i),7:F2} {median[i],10:F1} {Ratio(median, i),7:F2}");
        }
    }
}
