using Corvane.Engine.Assets;

namespace Corvane.Engine.Audio;

/// <summary>Turns bundle payloads of WAV, OGG or MP3 files into audio clips.</summary>
public static class AudioAssetImporters
{
    public static void Register(AssetImporterRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<AudioClip>(AssetKinds.Audio, c =>
            AudioClip.Decode(c.Payload, c.Name) ?? throw new AssetLoadException($"'{c.Name}' is not a WAV, OGG or MP3 file raylib can decode"));
    }
}
