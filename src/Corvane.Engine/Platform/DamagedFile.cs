using System.Globalization;

namespace Corvane.Engine.Platform;

/// <summary>
/// Keeps a store that cannot be read for a person to look at: the file (or whatever stands at its path,
/// a folder included) is renamed beside itself with a time stamp, so a fresh store can take its place.
/// </summary>
public static class DamagedFile
{
    /// <summary>The part of the kept name between the original name and the time stamp.</summary>
    public const string Marker = ".damaged-";

    /// <summary>Renames what stands at <paramref name="path"/> to "name.damaged-yyyyMMdd-HHmmss" (with "-2", "-3"... when taken) and returns the new path.</summary>
    /// <exception cref="IOException">The rename failed (for example on a read-only folder).</exception>
    public static string MoveAside(string path, DateTime nowUtc)
    {
        var stem = path + Marker + nowUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        if (Directory.Exists(path))
        {
            Directory.Move(path, target);
        }
        else
        {
            File.Move(path, target);
        }
        return target;
    }
}
