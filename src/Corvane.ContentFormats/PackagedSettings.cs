namespace Corvane.ContentFormats;

/// <summary>
/// The app's settings file in its packaged content. The content tool writes the public key that the
/// signed statements are checked with into it (base64 of the SubjectPublicKeyInfo); the app trusts that
/// key alone, never one from the network.
/// </summary>
public static class PackagedSettings
{
    public const string FileName = "config.json";
    public const string PublicKeySetting = "contentPublicKey";
}
