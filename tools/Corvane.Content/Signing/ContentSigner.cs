using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Corvane.ContentFormats;

namespace Corvane.Content.Signing;

/// <summary>
/// Signed statements for listings and package metadata (<see cref="ContentStatement"/>): beside a file F lies
/// F + <see cref="ContentStatement.SignatureSuffix"/>. The private key is a PKCS#8 PEM file kept out of the repository; the public key (base64 of its
/// SubjectPublicKeyInfo) goes into the app's settings.
/// </summary>
public sealed class ContentSigner : IDisposable
{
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

    /// <summary>The signature file carrying <paramref name="statement"/>.</summary>
    public byte[] Sign(ContentStatement statement) => statement.Sign(_key);

    /// <summary>
    /// The signature file for <paramref name="data"/> published at <paramref name="cdnPath"/>
    /// ("&lt;platform&gt;/&lt;mode&gt;/&lt;version&gt;/&lt;name&gt;"): a listing "&lt;app&gt;.txt" or a package's metadata "&lt;app&gt;.zip.txt".
    /// </summary>
    /// <exception cref="FormatException">The path is not of that form.</exception>
    public byte[] SignFile(string cdnPath, byte[] data, long sequence, DateTimeOffset expires, long? expanded = null)
    {
        var parts = cdnPath.Split('/', 4);
        if (parts.Length != 4 || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var version) || !parts[3].EndsWith(".txt", StringComparison.Ordinal))
        {
            throw new FormatException($"'{cdnPath}' is not <platform>/<mode>/<version>/<app>.txt or <app>.zip.txt");
        }
        var name = parts[3];
        return Sign(new ContentStatement
        {
            App = PackageNames.AppOfSignedFile(name),
            Path = name,
            Sha256 = ContentStatement.DigestOf(data),
            Version = version,
            Sequence = sequence,
            Expires = expires.ToUnixTimeSeconds(),
            Expanded = expanded,
        });
    }

    public void Dispose() => _key.Dispose();
}
