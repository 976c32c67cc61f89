using Corvane.Engine;

namespace Corvane.Lua.Tests.Fixtures;

/// <summary>One member of each kind of compiled call: plain and direct methods, reads and writes, an inline value type among them.</summary>
public sealed class AheadShape
{
    public float Speed;

    public Vector3 Position { get; set; }

    public string Name { get; set; } = "";

    public Vector3 Moved(Vector3 by, float times) => Position + by * times;

    public string Greet(string who) => Name + " greets " + who;
}
