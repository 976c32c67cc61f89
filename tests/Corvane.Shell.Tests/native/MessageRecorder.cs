/*
 * Keeps both outcomes in one list in order of arrival, so a test can compare the whole sequence of
 * successes and failures at once.
 */
using Corvane.Engine;

namespace Corvane.Shell.Tests.Native;

/// <summary>Receives the album-save messages and records them.</summary>
public sealed class MessageRecorder : Component
{
    public List<(string Method, string? Text)> Received { get; } = [];

    public void OnSaveImageSuccessed(string? text) => Received.Add((nameof(OnSaveImageSuccessed), text));

    public void OnSaveImageFailed(string? text) => Received.Add((nameof(OnSaveImageFailed), text));
}
