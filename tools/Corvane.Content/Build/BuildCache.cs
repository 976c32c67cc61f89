using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Corvane.Content.Build;

/// <summary>
/// What earlier builds made, by unit (a bundle, a package): the fingerprint of the unit's inputs and its
/// output bytes. A unit whose fingerprint is unchanged is taken from here instead of being rebuilt.
/// </summary>
public sealed class BuildCache
{
    // Raise when the output of any unit changes for the same input, so old caches are not reused.
    private const string FormatVersion = "content-cache-1";

    private readonly string _folder;
    private readonly Dictionary<string, string> _fingerprints;
    private readonly HashSet<string> _used = [];

    public BuildCache(string folder)
    {
        _folder = folder;
        _fingerprints = ReadState(Path.Combine(folder, "state.json"));
    }

    /// <summary>The fingerprints of the last build; a missing or damaged state means everything is built again.</summary>
    private static Dictionary<string, string> ReadState(string file)
    {
        if (!File.Exists(file))
        {
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file)) ?? [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    public int Built { get; private set; }

    public int UpToDate { get; private set; }

    /// <summary>A fingerprint of named inputs (file paths or parts and their bytes).</summary>
    public static string Fingerprint(IEnumerable<KeyValuePair<string, byte[]>> inputs, params string[] settings)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(FormatVersion + "\n"));
        foreach (var s in settings)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(s + "\n"));
        }
        foreach (var (name, data) in inputs.OrderBy(i => i.Key, StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(name + "\n"));
            hash.AppendData(SHA256.HashData(data));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>The unit's bytes: from the cache when <paramref name="fingerprint"/> matches, else made by <paramref name="build"/>.</summary>
    public byte[] GetOrBuild(string unit, string fingerprint, Func<byte[]> build, Action<string> report)
    {
        _used.Add(unit);
        var file = UnitFile(unit);
        if (_fingerprints.TryGetValue(unit, out var known) && known == fingerprint && File.Exists(file))
        {
            UpToDate++;
            report($"  up to date  {unit}");
            return File.ReadAllBytes(file);
        }
        var bytes = build();
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        _fingerprints[unit] = fingerprint;
        Built++;
        report($"  built       {unit}");
        return bytes;
    }

    /// <summary>Writes the state, dropping units this build did not use.</summary>
    public void Save()
    {
        foreach (var stale in _fingerprints.Keys.Where(k => !_used.Contains(k)).ToList())
        {
            _fingerprints.Remove(stale);
            File.Delete(UnitFile(stale));
        }
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "state.json"), JsonSerializer.Serialize(_fingerprints, new JsonSerializerOptions { WriteIndented = true }));
    }

    private string UnitFile(string unit) =>
        Path.Combine(_folder, "units", Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(unit)))[..32] + ".bin");
}
