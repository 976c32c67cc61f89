using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.Render;
using Corvane.Shell.Paint;

namespace Corvane.Player;

/// <summary>
/// Paints with the mouse: while the button is held, the canvas under the pointer gets a stroke segment each
/// frame; releasing (or leaving the canvas) ends the stroke. Until the mouse is first pressed, a scripted
/// finger traces a zigzag over the first canvas and loops over the second for a few seconds.
/// </summary>
internal sealed class PaintDemoFinger : Component
{
    private const float ScriptSeconds = 2.8f;

    public Painter[] painters = [];
    private bool _userTookOver;
    private Painter? _active;

    protected override void OnFrame()
    {
        var camera = Camera.main;
        var input = InputSystem.Current;
        if (camera is null)
        {
            return;
        }
        if (input is not null && input.GetButtonHeld(PointerButton.Left))
        {
            _userTookOver = true;
            Paint(camera, camera.ScreenToWorldPoint(new Vector3(input.pointerPosition.x, input.pointerPosition.y, 10f)));
            return;
        }
        var t = (float)Engine.Time.FrameTime;
        if (_userTookOver || t > ScriptSeconds)
        {
            Lift();
            return;
        }
        var k = t / ScriptSeconds;
        Vector3 world = k < 0.5f
            ? new Vector3(-2f + 8f * k, 2.3f + 1.1f * MathF.Sin(k * 60f), 0f)
            : new Vector3(1.6f * MathF.Cos((k - 0.5f) * 22f) * (0.4f + k), -2.3f + 1.2f * MathF.Sin((k - 0.5f) * 22f) * (0.4f + k), 0f);
        Paint(camera, world);
    }

    private void Paint(Camera camera, Vector3 world)
    {
        Painter? under = null;
        foreach (var p in painters)
        {
            if (p.GetComponent<MeshRenderer>() is { } r && r.bounds.Contains(new Vector3(world.x, world.y, p.Transform.position.z)))
            {
                under = p;
            }
        }
        if (under != _active)
        {
            Lift();
            _active = under;
        }
        _active?.Drawing(camera.WorldToScreenPoint(world), camera, _active.renderTexture);
    }

    private void Lift()
    {
        _active?.EndDraw();
        _active = null;
    }
}
