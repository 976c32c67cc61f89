using Corvane.Engine.Audio;

namespace Corvane.Engine.Net;

/// <summary>
/// Receives a WAV, OGG or MP3 body and decodes it into a clip when it is complete, on the main thread.
/// A body that does not decode fails the request with a data error. Disposing the receiver disposes a
/// clip nobody took with <see cref="TakeClip"/>.
/// </summary>
public sealed class AudioClipReceiver(string clipName = "") : DownloadReceiver
{
    private readonly MemoryReceiver _body = new();

    /// <summary>The decoded clip once the request succeeded, else null.</summary>
    public AudioClip? Clip { get; private set; }

    /// <summary>Hands the clip over: the receiver no longer disposes it.</summary>
    public AudioClip? TakeClip()
    {
        var clip = Clip;
        Clip = null;
        return clip;
    }

    protected internal override void ReceiveContentLength(long contentLength) => _body.ReceiveContentLength(contentLength);

    protected internal override bool ReceiveChunk(ReadOnlySpan<byte> chunk) => _body.ReceiveChunk(chunk);

    protected internal override void CompleteContent() =>
        Clip = AudioClip.Decode(_body.Data, clipName)
            ?? throw new InvalidDataException($"{nameof(AudioClipReceiver)}: the body ({_body.Length} bytes) is not a WAV, OGG or MP3 sound");

    public override float GetProgress() => _body.GetProgress();

    public override void Dispose()
    {
        Clip?.Dispose();
        Clip = null;
        base.Dispose();
    }
}
