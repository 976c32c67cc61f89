/*
 * Each handler hands its own name and argument to Record, which appends them to Into in order of
 * arrival; OnHoverOut takes no argument and records null.
 */
using Corvane.Engine;

namespace Corvane.Shell.Tests.Sprites;

/// <summary>Writes down the by-name messages its object receives, with their argument.</summary>
public sealed class MessageLog : Component
{
    /// <summary>
    /// The list can be replaced, so loggers given the same one keep a common order, told apart by
    /// Receiver.
    /// </summary>
    public List<(string Receiver, string Message, object? Argument)> Into { get; set; } = [];

    private void Record(string message, object? argument) => Into.Add((SceneObject.Name, message, argument));

    public void OnDown(object? e) => Record("OnDown", e);

    public void OnMove(object? e) => Record("OnMove", e);

    public void OnUp(object? e) => Record("OnUp", e);

    public void OnClick(object? e) => Record("OnClick", e);

    public void OnClickNone(object? e) => Record("OnClickNone", e);

    public void OnHover(object? e) => Record("OnHover", e);

    public void OnHoverOut() => Record("OnHoverOut", null);

    public void OnDrop(object? e) => Record("OnDrop", e);
}
