using System.IO.Compression;
using System.Text;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell;

/// <summary>Unpacks packages into a folder. Safe to call from a worker thread.</summary>
public static class ZipUtility
{
    public const string LogPrefix = "[ZipUtility.UnzipFile]: ";

    /// <summary>
    /// Extracts every entry of <paramref name="zipFile"/> into <paramref name="destination"/> (created when
    /// missing; existing files are overwritten). False on any error, which is logged; entries written before
    /// it stay. An entry whose name leads out of the destination is an error, so nothing is ever written
    /// outside it.
    /// </summary>
    internal static bool UnzipFile(string zipFile, string destination)
    {
        if (string.IsNullOrEmpty(zipFile) || string.IsNullOrEmpty(destination))
        {
            return false;
        }
        var log = CorvaneEngine.Require().Log;
        try
        {
            var root = Path.GetFullPath(destination);
            Directory.CreateDirectory(root);
            var rootPrefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            using var archive = ZipFile.Open(zipFile, ZipArchiveMode.Read, Encoding.UTF8);
            foreach (var entry in archive.Entries)
            {
                var name = entry.FullName;
                if (name.Length == 0)
                {
                    continue;
                }
                var target = TargetOf(rootPrefix, name)
                    ?? throw new InvalidDataException($"the entry '{name}' of {zipFile} leads out of {root}");
                if (name.EndsWith('/') || name.EndsWith('\\'))
                {
                    Directory.CreateDirectory(target);
                    continue;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                entry.ExtractToFile(target, overwrite: true);
            }
            return true;
        }
        catch (Exception e)
        {
            log.Error(LogPrefix + e.Message);
            return false;
        }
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
