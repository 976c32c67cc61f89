using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.ContentFormats;

/// <summary>
/// What the content tool signs for a listing or a package metadata file on the CDN: which app and which
/// file (its path below the version folder) it is, the SHA-256 of its bytes, the content version, the
/// build sequence (it only grows from one build of an app to the next) and when the statement expires.
/// It travels beside the file as F + <see cref="SignatureSuffix"/>: one JSON line holding the statement's
/// exact bytes and the ECDSA P-256 signature (SHA-256, r then s) over them, both in base64.
/// </summary>
public sealed record ContentStatement
{
    public const string SignatureSuffix = ".sig";

    /// <summary>The signature file beside <paramref name="file"/> (a path or a name).</summary>
    public static string SignatureFileOf(string file) => file + SignatureSuffix;

    [JsonPropertyName("app")]
    public required string App { get; init; }

    [JsonPropertyName("path")]
    public required string Path { get; init; }

    [JsonPropertyName("sha256")]
    public required string Sha256 { get; init; }

    [JsonPropertyName("version")]
    public required int Version { get; init; }

    [JsonPropertyName("sequence")]
    public required long Sequence { get; init; }

    /// <summary>Seconds since 1970-01-01 UTC after which the statement is no longer trusted.</summary>
    [JsonPropertyName("expires")]
    public required long Expires { get; init; }

    /// <summary>For a package's metadata: the bytes its entries expand to; null otherwise.</summary>
    [JsonPropertyName("expanded")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? Expanded { get; init; }

    /// <summary>The lower-case hexadecimal SHA-256 of <paramref name="data"/>, as <see cref="Sha256"/> holds it.</summary>
    public static string DigestOf(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>The signature file's bytes for this statement, signed with <paramref name="key"/>.</summary>
    public byte[] Sign(ECDsa key)
    {
        var statement = JsonSerializer.SerializeToUtf8Bytes(this);
        var signature = key.SignData(statement, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        var envelope = new Envelope { Statement = Convert.ToBase64String(statement), Signature = Convert.ToBase64String(signature) };
        return [.. JsonSerializer.SerializeToUtf8Bytes(envelope), (byte)'\n'];
    }

    /// <summary>
    /// The statement in a signature file, or null when the file is not one, the key is not readable
    /// (base64 of a SubjectPublicKeyInfo) or the signature does not hold under it.
    /// </summary>
    public static ContentStatement? Open(ReadOnlySpan<byte> signatureFile, string? publicKey)
    {
        if (string.IsNullOrEmpty(publicKey))
        {
            return null;
        }
        try
        {
            var envelope = JsonSerializer.Deserialize<Envelope>(signatureFile);
            if (envelope?.Statement is null || envelope.Signature is null)
            {
                return null;
            }
            var statement = Convert.FromBase64String(envelope.Statement);
            var signature = Convert.FromBase64String(envelope.Signature);
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            if (signature.Length != 64 ||
                !key.VerifyData(statement, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            {
                return null;
            }
            return JsonSerializer.Deserialize<ContentStatement>(statement);
        }
        catch (Exception e) when (e is JsonException or FormatException or CryptographicException)
        {
            return null;
        }
    }

    /// <summary>
    /// The statement of <paramref name="signatureFile"/> when its signature holds under
    /// <paramref name="publicKey"/> and it names exactly <paramref name="data"/>; null otherwise (no file too).
    /// </summary>
    public static ContentStatement? OpenFor(ReadOnlySpan<byte> data, byte[]? signatureFile, string? publicKey) =>
        signatureFile is not null && Open(signatureFile, publicKey) is { } statement && statement.Sha256 == DigestOf(data) ? statement : null;

    private sealed class Envelope
    {
        [JsonPropertyName("statement")]
        public string? Statement { get; init; }

        [JsonPropertyName("signature")]
        public string? Signature { get; init; }
    }
}
