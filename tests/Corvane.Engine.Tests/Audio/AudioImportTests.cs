/*
 * Checks that audio files listed in a resource index load as clips, and that a broken one fails
 * with its name in the message. The test writes its own folder with a good and a bad file,
 * registers the audio importers, and points BuiltinResources at that folder.
 */
using Corvane.Testing;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;

namespace Corvane.Engine.Tests.Audio;

public sealed class AudioImportTests : HostedTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "corvane-audio-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Audio_payloads_import_as_clips_and_garbage_fails_by_name()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(Path.Combine(_folder, "beep.wav"), Wav.Silence(0.25));
        // Three bytes are too few for a WAV header, so decoding has to fail.
        File.WriteAllBytes(Path.Combine(_folder, "noise.wav"), [1, 2, 3]);
        var toc = new BundleTableOfContents
        {
            Assets =
            [
                new BundleAssetEntry { Name = "beep", Kind = AssetKinds.Audio, Entry = "beep.wav" },
                new BundleAssetEntry { Name = "noise", Kind = AssetKinds.Audio, Entry = "noise.wav" },
            ],
        };
        File.WriteAllBytes(Path.Combine(_folder, BundleFormat.ResourceIndexFile), toc.ToJsonBytes());
        // Registered before the first load, so that entries of the audio kind have an importer.
        AudioAssetImporters.Register(AssetImporterRegistry.Of(Host.Engine));
        var resources = BuiltinResources.Use(Host.Engine, _folder);

        var clip = resources.Load<AudioClip>("beep")!;

        Assert.Equal(("beep", 0.25f), (clip.name, clip.length));
        Assert.Contains("noise", Assert.Throws<AssetLoadException>(() => resources.Load<AudioClip>("noise")).Message);
    }

    public override void Dispose()
    {
        base.Dispose();
        // The folder is created inside the test, so it may be missing if the test failed early.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
