using Corvane.Content.Build;

namespace Corvane.Shell.Tests.Launch;

/// <summary>The repository's content built once into a temporary folder, shared by the tests of a class.</summary>
public sealed class BuiltContent : IDisposable
{
    public BuiltContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "corvane-built-" + Guid.NewGuid().ToString("N"));
        var options = new BuildOptions
        {
            ContentFolder = Path.Combine(RepositoryRoot(), "content"),
            OutputFolder = Path.Combine(Root, "out"),
            KeyFile = Path.Combine(Root, "key.pem"),
        };
        new ContentBuilder(options, _ => { }).Run();
        Packaged = options.PackagedFolder;
    }

    public string Root { get; }

    /// <summary>The packaged content folder the build wrote.</summary>
    public string Packaged { get; }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Corvane.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the repository root (Corvane.slnx) is not above " + AppContext.BaseDirectory);
    }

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
