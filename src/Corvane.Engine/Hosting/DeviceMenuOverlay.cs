using Corvane.Engine.Render;
using Rl = Raylib_cs;

namespace Corvane.Engine.Hosting;

/// <summary>One choice of the device menu: its label, the value it has now, and a step to the next (+1) or previous (-1) value.</summary>
public sealed record DeviceMenuItem(string Label, Func<string> Value, Action<int> Step);

/// <summary>
/// The device menu over the window: the choices the player offers (screen, network, ad fill, platform),
/// one picked with Up and Down and changed with Left, Right or Enter.
/// </summary>
public sealed class DeviceMenuOverlay : IRenderPass
{
    private const int FontSize = 20;
    private const int RowHeight = 34;

    public int Order => int.MaxValue - 1;

    public bool Visible { get; set; }

    public List<DeviceMenuItem> Items { get; } = [];

    /// <summary>The picked row.</summary>
    public int Selected { get; set; }

    /// <summary>A line under the choices (what a change needs, such as a relaunch).</summary>
    public string Note { get; set; } = "";

    /// <summary>Changes the picked choice one step.</summary>
    public void Step(int direction)
    {
        if (Items.Count > 0)
        {
            Items[Math.Clamp(Selected, 0, Items.Count - 1)].Step(direction);
        }
    }

    public void ReadKeys()
    {
        if (!Visible || Items.Count == 0)
        {
            return;
        }
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Down))
        {
            Selected = (Selected + 1) % Items.Count;
        }
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Up))
        {
            Selected = (Selected + Items.Count - 1) % Items.Count;
        }
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Right) || Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Enter))
        {
            Step(1);
        }
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Left))
        {
            Step(-1);
        }
    }

    public void Render(RenderSystem system)
    {
        if (!Visible)
        {
            return;
        }
        var engine = system.Engine;
        var width = Math.Min(engine.Screen.Width - 40f, 460f);
        var x = (engine.Screen.Width - width) / 2f;
        var notes = Note.Length == 0 ? [] : OverlayDrawing.Wrap(Note, FontSize - 4, width - 32).ToList();
        var height = 56f + Items.Count * RowHeight + 36f + notes.Count * 20f;
        var y = (engine.Screen.Height - height) / 2f;
        OverlayDrawing.Box(engine, x, y, width, height, new Color32(16, 20, 30, 235));
        OverlayDrawing.Box(engine, x, y, width, 44f, new Color32(40, 56, 96, 255));
        Graphics.DrawText("Device", (int)x + 16, (int)y + 12, FontSize + 2, Color.white);
        for (var i = 0; i < Items.Count; i++)
        {
            var rowY = y + 56f + i * RowHeight;
            if (i == Selected)
            {
                OverlayDrawing.Box(engine, x + 8, rowY - 4, width - 16, RowHeight - 4, new Color32(60, 90, 150, 255));
            }
            Graphics.DrawText(Items[i].Label, (int)x + 20, (int)rowY + 2, FontSize, new Color(0.8f, 0.85f, 0.95f, 1f));
            var value = "< " + Items[i].Value() + " >";
            Graphics.DrawText(value, (int)(x + width - 20 - Graphics.MeasureText(value, FontSize)), (int)rowY + 2, FontSize, Color.white);
        }
        var footY = y + 56f + Items.Count * RowHeight + 6f;
        Graphics.DrawText("Up/Down pick, Left/Right change", (int)x + 16, (int)footY, FontSize - 4, new Color(0.6f, 0.65f, 0.75f, 1f));
        for (var i = 0; i < notes.Count; i++)
        {
            Graphics.DrawText(notes[i], (int)x + 16, (int)(footY + 24 + i * 20), FontSize - 4, new Color(1f, 0.82f, 0.35f, 1f));
        }
    }
}
