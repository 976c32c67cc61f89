/*
 * Turns asset entries and their payload bytes into one bundle file: Write hashes both, puts the
 * hash into a table of contents and zips that together with the payloads. WriteManifest wraps a
 * folder's manifest as a bundle with a single asset and goes through the same Write.
 */
using System.Security.Cryptography;
using System.Text;
using Corvane.Content.Packages;
using Corvane.Engine.Assets;

namespace Corvane.Content.Build;

/// <summary>Writes a bundle file: the payloads and a table of contents whose hash covers every asset and payload.</summary>
public static class BundleBuilder
{
    public static byte[] Write(string bundleName, IReadOnlyList<BundleAssetEntry> entries, IReadOnlyDictionary<string, byte[]> payloads)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The caller's entry order counts towards the hash; metadata and payloads are sorted
        // first, so dictionary order cannot change it.
        foreach (var e in entries)
        {
            hash.AppendData(Encoding.UTF8.GetBytes($"{e.Name}\n{e.Kind}\n{e.Entry}\n"));
            foreach (var (k, v) in (e.Meta ?? []).OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                hash.AppendData(Encoding.UTF8.GetBytes($"{k}={v}\n"));
            }
        }
        foreach (var (entry, data) in payloads.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(entry + "\n"));
            hash.AppendData(SHA256.HashData(data));
        }
        var toc = new BundleTableOfContents
        {
            Name = bundleName,
            Hash = Convert.ToHexStringLower(hash.GetHashAndReset()),
            Assets = entries.ToList(),
        };
        // The table of contents joins a copy of the payloads after hashing, because it carries the
        // hash itself.
        var all = new Dictionary<string, byte[]>(payloads, StringComparer.Ordinal) { [BundleFormat.TableOfContentsEntry] = toc.ToJsonBytes() };
        return DeterministicZip.Write(all);
    }

    /// <summary>The manifest bundle of a folder, holding the asset "AssetBundleManifest".</summary>
    public static byte[] WriteManifest(string folderName, BundleManifest manifest)
    {
        const string entry = "manifest.json";
        return Write(folderName,
            [new BundleAssetEntry { Name = BundleManifest.AssetName, Kind = AssetKinds.Manifest, Entry = entry }],
            new Dictionary<string, byte[]> { [entry] = manifest.ToJsonBytes() });
    }
}
