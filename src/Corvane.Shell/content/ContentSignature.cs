using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Corvane.Shell;

/// <summary>
/// Checks the detached signatures of downloaded listings and package metadata. Beside each such file F
/// the CDN holds F + <see cref="Suffix"/>: the base64 of a 64-byte ECDSA P-256 signature (r then s,
/// SHA-256) over F's exact bytes. The public key is the app's own: the setting
/// <see cref="PublicKeySetting"/> (base64 of the SubjectPublicKeyInfo) of the packaged "config.json",
/// never anything that came from the network.
/// </summary>
internal static class ContentSignature
{
    public const string Suffix = ".sig";
    public const string PublicKeySetting = "contentPublicKey";
    public const string ConfigFileName = "config.json";

    /// <summary>The app's public key, or null when the packaged settings do not carry a readable one.</summary>
    public static string? PublicKey(Corvane.Engine.Engine engine)
    {
        var file = Path.Combine(engine.Paths.PackagedContentFolder, ConfigFileName);
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(file));
            return json.RootElement.ValueKind == JsonValueKind.Object &&
                json.RootElement.TryGetProperty(PublicKeySetting, out var key) && key.ValueKind == JsonValueKind.String
                ? key.GetString()
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="signatureText"/> is a valid signature of <paramref name="data"/> under <paramref name="publicKey"/>.</summary>
    public static bool Verify(string? publicKey, byte[] data, byte[]? signatureText)
    {
        if (string.IsNullOrEmpty(publicKey) || signatureText is null)
        {
            return false;
        }
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            var signature = Convert.FromBase64String(Encoding.ASCII.GetString(signatureText).Trim());
            return signature.Length == 64 &&
                key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }
}
