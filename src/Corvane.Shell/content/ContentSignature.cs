using System.Globalization;
using System.Text.Json;
using Corvane.ContentFormats;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Content;

/// <summary>
/// Checks the signed statements beside downloaded listings and package metadata (see
/// <see cref="ContentStatement"/>). The public key is the app's own, from the packaged settings
/// (<see cref="PackagedSettings"/>), never anything from the network.
/// A statement is trusted when its signature holds, it names the bytes received, the app, the file and
/// the version asked for, its sequence is not older than the newest one trusted for the app
/// (<see cref="ContentTrust"/>), and it has not expired.
/// </summary>
internal static class ContentSignature
{
    /// <summary>The app's public key, or null when the packaged settings do not carry a readable one.</summary>
    public static string? PublicKey(CorvaneEngine engine)
    {
        var file = Path.Combine(engine.Paths.PackagedContentFolder, PackagedSettings.FileName);
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(file));
            return json.RootElement.ValueKind == JsonValueKind.Object &&
                json.RootElement.TryGetProperty(PackagedSettings.PublicKeySetting, out var key) && key.ValueKind == JsonValueKind.String
                ? key.GetString()
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The trusted statement for <paramref name="data"/>, recorded in <paramref name="trust"/> as the app's newest
    /// when it is; otherwise no statement and the reason: <see cref="SignatureVerdict.Signed"/> false when no valid
    /// signature covers the bytes, true when a valid statement is refused (another app, file or version, a
    /// rollback, an expired one). Reads the key and the trust record and checks the signature, so it runs on a
    /// worker: the first check of a process would otherwise hold a frame for the system's cryptography to load.
    /// </summary>
    public static SignatureVerdict Check(CorvaneEngine engine, ContentTrust trust, byte[] data, byte[]? signatureFile, string app, string path, int version)
    {
        if (ContentStatement.OpenFor(data, signatureFile, PublicKey(engine)) is not { } statement)
        {
            return new(null, false, "no valid signature");
        }
        var newest = trust.Newest(app);
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var reason = statement.App != app ? $"it is for the app '{statement.App}'"
            : statement.Path != path ? $"it is for the file '{statement.Path}'"
            : statement.Version != version ? string.Create(CultureInfo.InvariantCulture, $"it is for version {statement.Version}, not {version}")
            : statement.Sequence < newest ? string.Create(CultureInfo.InvariantCulture, $"rollback: build {statement.Sequence} is older than the trusted build {newest}")
            : statement.Expires <= now ? string.Create(CultureInfo.InvariantCulture, $"expired at {DateTimeOffset.FromUnixTimeSeconds(statement.Expires):u}")
            : "";
        if (reason.Length > 0)
        {
            return new(null, true, reason);
        }
        trust.Record(app, statement.Sequence);
        return new(statement, true, "");
    }
}

/// <summary>What <see cref="ContentSignature.Check"/> found: the trusted statement, or none with whether a valid signature was there and why it was refused.</summary>
internal sealed record SignatureVerdict(ContentStatement? Statement, bool Signed, string Reason);
