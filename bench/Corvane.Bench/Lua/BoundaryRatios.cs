using System.Diagnostics;

namespace Corvane.Bench.Lua;

/// <summary>
/// The boundary loops of <see cref="LuaBoundaryBenchmarks"/> run in turn in one process, round after
/// round, with each loop's ratio to the raw C function (raw ÷ ours) from the same rounds. On a loaded
/// machine the separate benchmark processes see different loads, and their ratios swing with it; taken
/// in turn, every loop sees the same. Run with <c>boundary-ratios [ROUNDS]</c>.
/// </summary>
public static class BoundaryRatios
{
    public static int Run(string[] args, TextWriter output)
    {
        var rounds = args is [var first, ..] && int.TryParse(first, out var n) && n > 0 ? n : 40;
        var loops = new LuaBoundaryBenchmarks();
        loops.Setup();
        try
        {
            (string Name, Action Run)[] cases =
            [
                (nameof(loops.RawCFunction), loops.RawCFunction),
                (nameof(loops.InstanceMethod), loops.InstanceMethod),
                (nameof(loops.StaticMethod), loops.StaticMethod),
                (nameof(loops.PropertyRead), loops.PropertyRead),
                (nameof(loops.PropertyWrite), loops.PropertyWrite),
                (nameof(loops.TransformPosition), loops.TransformPosition),
                (nameof(loops.TransformPositionNumbers), loops.TransformPositionNumbers),
                (nameof(loops.ValueTypeConstructor), loops.ValueTypeConstructor),
            ];
            // Warm up (the first rounds also bring the code to its optimised tier), then measure.
            var times = cases.Select(_ => new List<double>()).ToArray();
            for (var round = -10; round < rounds; round++)
            {
                for (var i = 0; i < cases.Length; i++)
                {
                    var clock = Stopwatch.StartNew();
                    cases[i].Run();
                    if (round >= 0)
                    {
                        times[i].Add(clock.Elapsed.TotalNanoseconds / LuaBoundaryBenchmarks.Calls);
                    }
                }
            }
            var best = times.Select(t => t.Min()).ToArray();
            var median = times.Select(t => t.Order().ElementAt(t.Count / 2)).ToArray();
            output.WriteLine($"{"loop",-26} {"best ns",9} {"ratio",6} {"median ns",10} {"ratio",6}");
            for (var i = 0; i < cases.Length; i++)
            {
                output.WriteLine($"{cases[i].Name,-26} {best[i],9:F1} {best[0] / best[i],6:F2} {median[i],10:F1} {median[0] / median[i],6:F2}");
            }
            return 0;
        }
        finally
        {
            loops.Cleanup();
        }
    }
}
