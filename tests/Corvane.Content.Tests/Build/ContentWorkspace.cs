using Corvane.Testing;
using Corvane.Content.Build;

namespace Corvane.Content.Tests.Build;

/// <summary>A temporary copy of the repository's content folder, with its own output folder and signing key.</summary>
internal sealed class ContentWorkspace : IDisposable
{
    public ContentWorkspace()
    {
        Root = Path.Combine(Path.GetTempPath(), "corvane-content-" + Guid.NewGuid().ToString("N"));
        Copy(Path.Combine(Repository.Root, "content"), Content);
    }

    public string Root { get; }

    public string Content => Path.Combine(Root, "content");

    public string Out => Path.Combine(Root, "out");

    public string Packaged => Path.Combine(Out, "packaged");

    public string Cdn => Path.Combine(Out, "cdn");

    public string Key => Path.Combine(Root, "keys", "signing.pem");

    /// <summary>Runs the build command; returns its exit code, what it printed and its errors.</summary>
    public (int Code, string Output, string Errors) Build(params string[] extra)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = BuildCommand.Run(["--content", Content, "--out", Out, "--key", Key, .. extra], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    public void Write(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }


    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere keeps the temporary folder; the system's temp clean-up takes it.
        }
    }
}
