using System.Globalization;
using System.IO.Compression;
using System.Text;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell;

/// <summary>Unpacks packages into a folder: the one place where package entries become files. Safe to call from a worker thread.</summary>
public static class ZipUtility
{
    public const string LogPrefix = "[ZipUtility.UnzipFile]: ";

    /// <summary>The most entries and expanded bytes of any package, when the caller has no tighter limits.</summary>
    public const int DefaultMaxEntries = 20_000;
    public const long DefaultMaxExpandedBytes = 1L << 30;

    private const int CopyBufferSize = 81920;

    /// <summary>
    /// Extracts every entry of <paramref name="zipFile"/> into <paramref name="destination"/> (created when
    /// missing; existing files are overwritten). Before anything is written, every entry name is checked:
    /// one that leads out of the destination, one that <paramref name="rules"/> does not allow, a name that
    /// comes twice, more entries or more declared bytes than the rules allow refuse the package. While
    /// writing, an entry that expands beyond its declared size or the rules' total, or whose CRC-32 differs,
    /// fails the unpacking. False on any error, which is logged; the files written by this call are then
    /// removed again.
    /// </summary>
    internal static bool UnzipFile(string zipFile, string destination, UnpackRules? rules = null)
    {
        if (string.IsNullOrEmpty(zipFile) || string.IsNullOrEmpty(destination))
        {
            return false;
        }
        var engine = CorvaneEngine.Require();
        var files = ContentFiles.Of(engine);
        rules ??= new UnpackRules(DefaultMaxExpandedBytes, DefaultMaxEntries);
        var written = new List<string>();
        try
        {
            var root = Path.GetFullPath(destination);
            Directory.CreateDirectory(root);
            var rootPrefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            using var archive = ZipFile.Open(zipFile, ZipArchiveMode.Read, Encoding.UTF8);
            var entries = Plan(archive, zipFile, rootPrefix, rules);
            var total = 0L;
            var buffer = new byte[CopyBufferSize];
            foreach (var (entry, target) in entries)
            {
                if (target.EndsWith(Path.DirectorySeparatorChar))
                {
                    Directory.CreateDirectory(target);
                    continue;
                }
                written.Add(target);
                using var output = files.Create(target);
                using var input = entry.Open();
                var crc = 0u;
                var length = 0L;
                int read;
                while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    length += read;
                    total += read;
                    if (length > entry.Length || total > rules.MaxExpandedBytes)
                    {
                        throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                            $"the entry '{entry.FullName}' of {zipFile} expands beyond {(length > entry.Length ? entry.Length : rules.MaxExpandedBytes)} bytes"));
                    }
                    crc = Crc32.Append(crc, buffer.AsSpan(0, read));
                    output.Write(buffer, 0, read);
                }
                if (length != entry.Length || crc != entry.Crc32)
                {
                    throw new InvalidDataException($"the entry '{entry.FullName}' of {zipFile} is damaged (its size or CRC-32 differs)");
                }
            }
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            engine.Log.Error(LogPrefix + e.Message);
            foreach (var file in written)
            {
                try
                {
                    files.DeleteFile(file);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                {
                    engine.Log.Error(LogPrefix + cleanup.Message);
                }
            }
            return false;
        }
    }

    /// <summary>Every entry with its target (a folder's ends in the separator), in the archive's order; throws at the first entry that refuses the package.</summary>
    private static List<(ZipArchiveEntry Entry, string Target)> Plan(ZipArchive archive, string zipFile, string rootPrefix, UnpackRules rules)
    {
        var plan = new List<(ZipArchiveEntry, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var declared = 0L;
        foreach (var entry in archive.Entries)
        {
            var name = entry.FullName;
            if (name.Length == 0)
            {
                continue;
            }
            if (plan.Count == rules.MaxEntries)
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{zipFile} has more than {rules.MaxEntries} entries"));
            }
            var target = TargetOf(rootPrefix, name)
                ?? throw new InvalidDataException($"the entry '{name}' of {zipFile} leads out of {rootPrefix}");
            if (rules.Allows is { } allows && !allows(name.Replace('\\', '/')))
            {
                throw new InvalidDataException($"the entry '{name}' of {zipFile} lies outside the folders this package may write");
            }
            var isFolder = name.EndsWith('/') || name.EndsWith('\\');
            var key = Path.TrimEndingDirectorySeparator(target);
            if (!seen.Add(key))
            {
                throw new InvalidDataException($"the entry '{name}' of {zipFile} comes twice");
            }
            declared += entry.Length;
            if (declared > rules.MaxExpandedBytes)
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{zipFile} expands beyond {rules.MaxExpandedBytes} bytes"));
            }
            plan.Add((entry, isFolder ? key + Path.DirectorySeparatorChar : key));
        }
        return plan;
    }

    /// <summary>The full path of an entry inside the destination, or null when its name is rooted, has a drive or climbs out.</summary>
    private static string? TargetOf(string rootPrefix, string name)
    {
        if (name[0] is '/' or '\\' || (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0])))
        {
            return null;
        }
        foreach (var segment in name.Split('/', '\\'))
        {
            if (segment == "..")
            {
                return null;
            }
        }
        var full = Path.GetFullPath(Path.Combine(rootPrefix, name));
        return full.StartsWith(rootPrefix, StringComparison.Ordinal) || full + Path.DirectorySeparatorChar == rootPrefix ? full : null;
    }
}
