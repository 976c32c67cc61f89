namespace Corvane.Content.Build;

/// <summary>
/// An output folder that a build fills: a file is written only when its bytes changed, and files the build
/// did not write are removed at the end, so the folder holds exactly this build's output.
/// </summary>
public sealed class OutputFolder(string root)
{
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);

    public string Root { get; } = Path.GetFullPath(root);

    public int Changed { get; private set; }

    /// <summary>Writes <paramref name="bytes"/> at a "/"-separated path below the root.</summary>
    /// <exception cref="ContentBuildException">The path leaves the folder.</exception>
    public string Write(string relative, byte[] bytes)
    {
        var path = Path.GetFullPath(Path.Combine(Root, relative));
        if (!path.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ContentBuildException(relative, $"the path leaves the output folder {Root}");
        }
        _written.Add(path);
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return path;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        Changed++;
        return path;
    }

    public byte[]? ReadExisting(string relative)
    {
        var path = Path.Combine(Root, relative);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>Removes files this build did not write, and folders left empty.</summary>
    public void RemoveStale()
    {
        if (!Directory.Exists(Root))
        {
            return;
        }
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).ToList())
        {
            if (!_written.Contains(Path.GetFullPath(file)))
            {
                File.Delete(file);
            }
        }
        foreach (var dir in Directory.EnumerateDirectories(Root, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length).ToList())
        {
            if (!Directory.EnumerateFileSystemEntries(dir).Any())
            {
                Directory.Delete(dir);
            }
        }
    }
}
