using Corvane.Testing;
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
            ContentFolder = Path.Combine(Repository.Root, "content"),
            OutputFolder = Path.Combine(Root, "out"),
            KeyFile = Path.Combine(Root, "key.pem"),
        };
        new ContentBuilder(options, _ => { }).Run();
        Packaged = options.PackagedFolder;
    }

    public string Root { get; }

    /// <summary>The packaged content folder the build wrote.</summary>
    public string Packaged { get; }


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
