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
    /// The trusted statement for <paramref name="data"/>, recorded as the app's newest when it is; null with
    /// the reason otherwise: <paramref name="signed"/> false when no valid signature covers the bytes, true
    /// when a valid statement is refused (another app, file or version, a rollback, an expired one).
    /// </summary>
    public static ContentStatement? Check(CorvaneEngine engine, byte[] data, byte[]? signatureFile, string app, string path, int version,
        out bool signed, out string reason)
    {
        signed = false;
        if (ContentStatement.OpenFor(data, signatureFile, PublicKey(engine)) is not { } statement)
        {
            reason = "no valid signature";
            return null;
        }
        signed = true;
        var trust = ContentTrust.Of(engine);
        var newest = trust.Newest(app);
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        reason = statement.App != app ? $"it is for the app '{statement.App}'"
            : statement.Path != path ? $"it is for the file '{statement.Path}'"
            : statement.Version != version ? string.Create(CultureInfo.InvariantCulture, $"it is for version {statement.Version}, not {version}")
            : statement.Sequence < newest ? string.Create(CultureInfo.InvariantCulture, $"rollback: build {statement.Sequence} is older than the trusted build {newest}")
            : statement.Expires <= now ? string.Create(CultureInfo.InvariantCulture, $"expired at {DateTimeOffset.FromUnixTimeSeconds(statement.Expires):u}")
            : "";
        if (reason.Length > 0)
        {
            return null;
        }
        trust.Record(app, statement.Sequence);
        return statement;
    }
}
