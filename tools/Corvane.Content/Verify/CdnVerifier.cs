/*
 * Walks a CDN folder and collects the mismatches it finds as text, going on to the next file
 * instead of stopping at the first. Check takes the .txt files at version-folder depth, tests each
 * signature against the public key given to the constructor, and has StatementProblem compare the
 * signed statement with the place where the file lies. Package metadata then goes to CheckPackage,
 * while a listing is parsed and its entries are hashed. Rel supplies the names used in messages,
 * and StatementProblem depends on its "/" form.
 */
using System.Text;
using Corvane.ContentFormats;

namespace Corvane.Content.Verify;

/// <summary>
/// Checks a CDN folder: in every version folder (a folder holding listings "&lt;app&gt;.txt" and package metadata
/// "&lt;package&gt;.txt"), each of those files carries a valid signature, every listing line is "path|md5" and
/// names a file with that MD5, and every package has the MD5 and size its metadata says.
/// </summary>
public sealed class CdnVerifier(string publicKey)
{
    /// <summary>The problems found, each naming its file (relative to <paramref name="cdnFolder"/>); empty when all is well.</summary>
    public List<string> Check(string cdnFolder, out int listings, out int files)
    {
        listings = 0;
        files = 0;
        var problems = new List<string>();
        var root = Path.GetFullPath(cdnFolder);
        if (!Directory.Exists(root))
        {
            problems.Add($"{cdnFolder}: the folder does not exist");
            return problems;
        }
        // Enumeration order is not guaranteed, so sorting keeps the report in the same order from
        // run to run.
        foreach (var text in Directory.EnumerateFiles(root, "*.txt", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var folder = Path.GetDirectoryName(text)!;
            if (!IsVersionFolder(root, folder))
            {
                continue;
            }
            var name = Rel(root, text);
            // Read once, so the signature check and the parsing below work on the same content.
            var bytes = File.ReadAllBytes(text);
            var sig = ContentStatement.SignatureFileOf(text);
            // At most one signature problem is added per file, and the content is still checked
            // afterwards.
            if (!File.Exists(sig))
            {
                problems.Add($"{name}: no signature ({Path.GetFileName(sig)})");
            }
            else if (ContentStatement.OpenFor(bytes, File.ReadAllBytes(sig), publicKey) is not { } statement)
            {
                problems.Add($"{name}: the signature does not match the file");
            }
            else if (StatementProblem(statement, name) is { } problem)
            {
                problems.Add($"{name}: {problem}");
            }
            if (PackageNames.IsMetadataFile(text))
            {
                CheckPackage(root, text, Encoding.UTF8.GetString(bytes), problems);
                continue;
            }
            // Counted before parsing, so a malformed listing does not also cause the "no listing
            // found" problem.
            listings++;
            List<(string Path, string Md5)> entries;
            try
            {
                entries = FileListing.Parse(Encoding.UTF8.GetString(bytes));
            }
            catch (FormatException e)
            {
                problems.Add($"{name}: {e.Message}");
                continue;
            }
            foreach (var (path, md5) in entries)
            {
                // Resolves ".." and rooted entries: in /cdn/linux/live/7, "../8/a.bin" becomes
                // /cdn/linux/live/8/a.bin, which the next check rejects.
                var file = Path.GetFullPath(Path.Combine(folder, path));
                var listed = Rel(root, file);
                // The trailing separator keeps a sibling such as ".../70" from passing as ".../7".
                // This test comes first so that a file outside the folder is not hashed.
                if (!file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                {
                    problems.Add($"{name}: the entry '{path}' leaves the version folder");
                }
                else if (!File.Exists(file))
                {
                    problems.Add($"{listed}: listed in {name} but missing");
                }
                else if (ContentHashes.Md5File(file) != md5)
                {
                    problems.Add($"{listed}: MD5 {ContentHashes.Md5File(file)} differs from {md5} in {name}");
                }
                // Counts entries, including those that failed.
                files++;
            }
        }
        // Without this, an empty folder or one laid out at another depth would pass with nothing
        // checked.
        if (listings == 0)
        {
            problems.Add($"{cdnFolder}: no listing found (expected <platform>/<mode>/<version>/<app>.txt)");
        }
        return problems;
    }

    /// <summary>
    /// Each step needs the one before it, so unreadable metadata or a missing package ends the
    /// check with that single problem.
    /// </summary>
    private static void CheckPackage(string root, string metadataFile, string text, List<string> problems)
    {
        var name = Rel(root, metadataFile);
        (string Md5, long Size) meta;
        try
        {
            meta = PackageMetadata.Parse(text);
        }
        catch (FormatException e)
        {
            problems.Add($"{name}: {e.Message}");
            return;
        }
        var package = PackageMetadata.PackageOf(metadataFile);
        if (!File.Exists(package))
        {
            problems.Add($"{Rel(root, package)}: described by {name} but missing");
            return;
        }
        var size = new FileInfo(package).Length;
        var md5 = ContentHashes.Md5File(package);
        // MD5 and size are reported together, so a package that differs in both yields one
        // problem.
        if (md5 != meta.Md5 || size != meta.Size)
        {
            problems.Add($"{Rel(root, package)}: {md5}|{size} differs from {meta.Md5}|{meta.Size} in {name}");
        }
    }

    /// <summary>What is wrong with a valid statement for the file at <paramref name="name"/> (platform/mode/version/file), or null.</summary>
    private static string? StatementProblem(ContentStatement statement, string name)
    {
        // IsVersionFolder has ensured four parts: "linux/live/7/app.txt" gives file "app.txt" and
        // version "7". The version is compared as text, so a folder named "07" does not match
        // version 7.
        var parts = name.Split('/');
        var file = parts[^1];
        if (statement.App != PackageNames.AppOfSignedFile(file) || statement.Path != file || statement.Version.ToString(System.Globalization.CultureInfo.InvariantCulture) != parts[^2])
        {
            return $"the signed statement names {statement.App}, {statement.Path}, version {statement.Version}";
        }
        // Expires is in Unix seconds, and a statement counts as expired from that very second on.
        return statement.Expires <= DateTimeOffset.UtcNow.ToUnixTimeSeconds() ? "the signed statement has expired" : null;
    }

    /// <summary>A folder three levels down: platform, mode, version.</summary>
    private static bool IsVersionFolder(string root, string folder) =>
        Path.GetRelativePath(root, folder).Split(Path.DirectorySeparatorChar).Length == 3;

    /// <summary>
    /// Uses "/" on Windows too, which the split in StatementProblem needs.
    /// </summary>
    private static string Rel(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
