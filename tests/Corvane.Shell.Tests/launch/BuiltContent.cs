using Corvane.Testing;
using Corvane.Content.Build;

namespace Corvane.Shell.Tests.Launch;

/// <summary>The repository's content built once into a temporary folder, shared by the tests of a class.</summary>
public sealed class BuiltContent : IDisposable
{
    private readonly BuildOptions _options;

    public BuiltContent()
        : this(Path.Combine(Repository.Root, "content"))
    {
    }

    /// <summary>Other content sources than the repository's.</summary>
    internal BuiltContent(string contentFolder)
    {
        Root = Path.Combine(Path.GetTempPath(), "corvane-built-" + Guid.NewGuid().ToString("N"));
        _options = new BuildOptions
        {
            ContentFolder = contentFolder,
            OutputFolder = Path.Combine(Root, "out"),
            KeyFile = Path.Combine(Root, "key.pem"),
        };
        Rebuild();
        Packaged = _options.PackagedFolder;
    }

    public string Root { get; }

    /// <summary>The packaged content folder the build wrote.</summary>
    public string Packaged { get; }

    /// <summary>Builds the sources again into the same folders, with the same signing key.</summary>
    public void Rebuild() => new ContentBuilder(_options, _ => { }).Run();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
