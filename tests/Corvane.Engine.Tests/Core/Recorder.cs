/*
 * Turns hooks into text that tests can compare as an ordered list: each override passes a fixed
 * word to Note, which adds it to the list Journal holds at that moment.
 */
namespace Corvane.Engine.Tests.Core;

/// <summary>A component that writes each hook it receives into a shared journal, as "name:hook".</summary>
public class Recorder : Component
{
    /// <summary>
    /// Starts as a list of its own, so hooks that run inside AddComponent can be written before a
    /// test assigns a shared one.
    /// </summary>
    public List<string> Journal = [];

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnAppPaused(bool paused) => Note(paused ? "paused" : "resumed");

    private void Note(string hook) => Journal.Add($"{Name}:{hook}");
}
