/*
 * Gives the asset tests a component with one field for each sort of value a template can set, and
 * records what its creation hook saw.
 */
using Corvane.Engine.Assets;

namespace Corvane.Engine.Tests.Assets;

public enum TestMode
{
    /// <summary>
    /// This is the default value, so a test that expects Running proves that the field was really
    /// set.
    /// </summary>
    Idle,
    Running,
}

public sealed class TestSettings
{
    public int count;
    public string label = "";
}

public sealed class TestMover : Component
{
    public float speed;
    public Vector3 target;
    public TestMode mode;
    public SceneObject? other;
    public TestMover? peer;
    public Transform? anchor;
    public List<string> tags = [];
    public int[] steps = [];
    public TestSettings settings = new();
    public TextAsset? note;
#pragma warning disable CS0649 // set by templates through reflection
    /// <summary>
    /// Private, yet open to templates through the attribute.
    /// </summary>
    [EditorField] private int _secret;
#pragma warning restore CS0649
    /// <summary>
    /// Private without the attribute, so a template that names it is rejected.
    /// </summary>
    private int _hidden;

    public int Secret => _secret;

    public int Hidden => _hidden;

    public List<string> CreatedSaw { get; } = [];

    protected internal override void OnCreated()
    {
        // Notes the peer's object name at this moment, or "none", which shows whether references
        // were set before the hook ran.
        CreatedSaw.Add(peer?.Name ?? "none");
        _hidden = 1;
    }
}
