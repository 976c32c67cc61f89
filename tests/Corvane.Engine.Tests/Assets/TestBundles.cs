/*
 * Builds a bundle as a ZIP archive in memory, with one entry for each asset and a table of
 * contents that maps names and kinds to those entries.
 */
using System.IO.Compression;
using System.Text;
using Corvane.Engine.Assets;

namespace Corvane.Engine.Tests.Assets;

/// <summary>Writes small bundles in memory for the tests.</summary>
internal static class TestBundles
{
    public static byte[] Make(string bundleName, params (string Name, string Kind, byte[] Payload)[] assets)
    {
        // The random hash makes two bundles differ even when their names and assets are equal.
        var toc = new BundleTableOfContents { Name = bundleName, Hash = Guid.NewGuid().ToString("N") };
        using var memory = new MemoryStream();
        // Disposing the archive writes the ZIP directory, so this block must end before the bytes
        // are taken. The stream is left open for that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            for (var i = 0; i < assets.Length; i++)
            {
                // Entries are numbered, not named after the asset, so a bundle can hold two assets
                // with one name.
                var entry = $"assets/{i}";
                toc.Assets.Add(new BundleAssetEntry { Name = assets[i].Name, Kind = assets[i].Kind, Entry = entry });
                using var s = zip.CreateEntry(entry).Open();
                s.Write(assets[i].Payload);
            }
            using var t = zip.CreateEntry(BundleFormat.TableOfContentsEntry).Open();
            t.Write(toc.ToJsonBytes());
        }
        return memory.ToArray();
    }

    public static (string, string, byte[]) Text(string name, string text, string kind = AssetKinds.Text) => (name, kind, Encoding.UTF8.GetBytes(text));
}
