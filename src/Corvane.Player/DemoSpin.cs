using Corvane.Engine;

namespace Corvane.Player;

/// <summary>Turns its object about z and lets it bob up and down.</summary>
internal sealed class DemoSpin : Component
{
    public float degreesPerSecond = 45f;
    public float bob = 0.3f;
    private Vector3 _home;

    protected override void OnFirstFrame() => _home = Transform.position;

    protected override void OnFrame()
    {
        var t = (float)Engine.Time.FrameTime;
        Transform.localRotation = Quaternion.Euler(0f, 0f, t * degreesPerSecond);
        Transform.position = _home + new Vector3(0f, MathF.Sin(t * 2f) * bob, 0f);
    }
}
