using System.IO.Compression;

namespace Corvane.Content.Packages;

/// <summary>
/// Writes zips whose bytes depend only on their entries: sorted entry names, one fixed time stamp, and no
/// compression for formats that are compressed already. Unchanged input then gives an unchanged package
/// and an unchanged checksum.
/// </summary>
public static class DeterministicZip
{
    private static readonly DateTimeOffset Stamp = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly string[] Compressed = [".png", ".jpg", ".jpeg", ".ogg", ".zip", ".vexa"];

    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                var level = Compressed.Any(x => name.EndsWith(x, StringComparison.OrdinalIgnoreCase)) || data.Length < 64
                    ? CompressionLevel.NoCompression
                    : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = Stamp;
                using var s = entry.Open();
                s.Write(data);
            }
        }
        return memory.ToArray();
    }
}
