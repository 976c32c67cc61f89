using System.Security.Cryptography;
using System.Text;

namespace Corvane.Content.Signing;

/// <summary>
/// Detached signatures for listings and package metadata: beside a file F lies "F.sig", one line holding the
/// base64 of the 64-byte ECDSA P-256 signature (r then s, SHA-256) over F's exact bytes. The private key
/// is a PKCS#8 PEM file kept out of the repository; the public key (base64 of its SubjectPublicKeyInfo)
/// goes into the app's settings.
/// </summary>
public sealed class ContentSigner : IDisposable
{
    public const string SignatureSuffix = ".sig";

    private readonly ECDsa _key;

    private ContentSigner(ECDsa key) => _key = key;

    /// <summary>Loads the private key, creating it (readable by the owner only) when the file does not exist.</summary>
    public static ContentSigner LoadOrCreate(string keyFile, Action<string> report)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        if (File.Exists(keyFile))
        {
            try
            {
                key.ImportFromPem(File.ReadAllText(keyFile));
            }
            catch (Exception e) when (e is ArgumentException or CryptographicException)
            {
                key.Dispose();
                throw new Build.ContentBuildException(keyFile, "not a PEM private key: " + e.Message, e);
            }
            if (key.KeySize != 256)
            {
                key.Dispose();
                throw new Build.ContentBuildException(keyFile, "the signing key must be ECDSA P-256");
            }
            return new ContentSigner(key);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(keyFile))!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var w = new StreamWriter(keyFile, Encoding.ASCII, options))
        {
            w.Write(key.ExportPkcs8PrivateKeyPem());
        }
        report($"created signing key {keyFile}");
        return new ContentSigner(key);
    }

    /// <summary>Base64 of the public key's SubjectPublicKeyInfo.</summary>
    public string PublicKey => Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());

    public byte[] Sign(byte[] data) =>
        Encoding.ASCII.GetBytes(Convert.ToBase64String(_key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)) + "\n");

    /// <summary>Whether <paramref name="signatureFile"/> (the text of a ".sig" file) is a valid signature of <paramref name="data"/>.</summary>
    public static bool Verify(string publicKey, byte[] data, string signatureFile)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            var signature = Convert.FromBase64String(signatureFile.Trim());
            return signature.Length == 64 &&
                key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }

    public bool Verify(byte[] data, string signatureFile) => Verify(PublicKey, data, signatureFile);

    public void Dispose() => _key.Dispose();
}
