namespace Corvane.Content.Build;

/// <summary>A build or verify failure about one file; the tool prints the file and exits with a failure status.</summary>
public sealed class ContentBuildException(string file, string problem, Exception? inner = null) : Exception($"{file}: {problem}", inner)
{
    public string File { get; } = file;

    public string Problem { get; } = problem;
}
