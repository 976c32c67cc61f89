namespace Corvane.Fuzz;

/// <summary>Runs saved inputs through a target once each, outside the fuzzer: the corpus and the findings kept as cases.</summary>
public static class Replay
{
    /// <returns>0 when every input was read or refused properly, 1 when one failed (each failure is written).</returns>
    public static int Run(Action<byte[]> target, IEnumerable<string> paths, TextWriter output)
    {
        var failed = 0;
        var files = paths.SelectMany(p => Directory.Exists(p) ? Directory.EnumerateFiles(p, "*", SearchOption.AllDirectories) : [p]).Order(StringComparer.Ordinal).ToList();
        foreach (var file in files)
        {
            try
            {
                target(File.ReadAllBytes(file));
            }
            catch (Exception e)
            {
                failed++;
                output.WriteLine($"{file}: {e.GetType().Name}: {e.Message}");
            }
        }
        output.WriteLine($"{files.Count} inputs, {failed} failed");
        return failed == 0 ? 0 : 1;
    }
}
