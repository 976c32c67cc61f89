using Corvane.Content.Build;
using Corvane.ContentFormats;

namespace Corvane.Player;

/// <summary>
/// The app's content as the player runs it: the content sources built by the content tool (only what
/// changed since the last build) into a packaged folder, which the app reads as shipped, and a CDN folder.
/// </summary>
internal sealed record PlayerContent(string Packaged, string Cdn)
{
    public const string RepositoryMarker = "Corvane.slnx";

    /// <summary>Builds the content the options name; null with the reason written to <paramref name="errors"/>.</summary>
    public static PlayerContent? Build(PlayerOptions options, TextWriter output, TextWriter errors)
    {
        var repository = RepositoryRoot();
        if (repository is null && (options.Content is null || options.BuildOut is null))
        {
            errors.WriteLine($"the repository ({RepositoryMarker}) is not above {AppContext.BaseDirectory} nor the current folder: name the content with --content and --build-out");
            return null;
        }
        var buildOut = options.BuildOut ?? Path.Combine(repository!, "out");
        var build = new BuildOptions
        {
            ContentFolder = options.Content ?? Path.Combine(repository!, "content"),
            OutputFolder = buildOut,
            // The repository's git-ignored key folder, so the content tool and the player sign alike.
            KeyFile = options.BuildOut is null ? Path.Combine(repository!, "keys", "content-signing.pem") : Path.Combine(buildOut, "keys", "content-signing.pem"),
        };
        if (options.NoBuild)
        {
            if (!Directory.Exists(build.PackagedFolder) || !Directory.Exists(build.CdnFolder))
            {
                errors.WriteLine($"--no-build: {buildOut} has no built content; run once without --no-build");
                return null;
            }
            return new PlayerContent(Path.GetFullPath(build.PackagedFolder), Path.GetFullPath(build.CdnFolder));
        }
        try
        {
            // The tool reports every unit; its closing "done in ..." line says enough here.
            new ContentBuilder(build, line =>
            {
                if (line.StartsWith("done in", StringComparison.Ordinal))
                {
                    output.WriteLine($"content ({buildOut}): {line}");
                }
            }).Run();
        }
        catch (Exception e) when (e is ContentBuildException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("content build failed: " + e.Message);
            return null;
        }
        return new PlayerContent(Path.GetFullPath(build.PackagedFolder), Path.GetFullPath(build.CdnFolder));
    }

    /// <summary>
    /// The Android app asks for its main app under "&lt;store&gt;-&lt;version&gt;/" when its store is not "gp";
    /// the build writes only the plain version folders, so each is copied under the store's name. A file
    /// whose copy has its length and time of change is left alone, so a launch after an unchanged build
    /// copies nothing.
    /// </summary>
    public void PublishForStore(string store)
    {
        if (store == CdnLayout.DefaultStore)
        {
            return;
        }
        foreach (var mode in Directory.EnumerateDirectories(Path.Combine(Cdn, CdnLayout.Android)))
        {
            foreach (var version in Directory.EnumerateDirectories(mode).Where(d => int.TryParse(Path.GetFileName(d), out _)))
            {
                var copy = Path.Combine(mode, store + "-" + Path.GetFileName(version));
                foreach (var file in Directory.EnumerateFiles(version, "*", SearchOption.AllDirectories))
                {
                    var target = Path.Combine(copy, Path.GetRelativePath(version, file));
                    var source = new FileInfo(file);
                    var copied = new FileInfo(target);
                    if (copied.Exists && copied.Length == source.Length && copied.LastWriteTimeUtc == source.LastWriteTimeUtc)
                    {
                        continue;
                    }
                    Directory.CreateDirectory(copied.DirectoryName!);
                    File.Copy(file, target, overwrite: true);
                    File.SetLastWriteTimeUtc(target, source.LastWriteTimeUtc);
                }
            }
        }
    }

    public static string? RepositoryRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, RepositoryMarker)))
                {
                    return dir.FullName;
                }
            }
        }
        return null;
    }
}
