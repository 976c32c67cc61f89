/*
 * Checks where rectangles end up on screen and what the renderer then draws from them. The layout
 * tests build anchored rectangles under a scaled canvas, run UILayout.Update or a host step, and
 * compare world rectangles in pixels. The drawing tests build a UIRenderer and read its draw list:
 * item order, clipping, slices and text. Sizes given to the rectangles are canvas units, so the
 * expected pixels are those units times the canvas scale. AssertRect does the rounded comparison
 * of rectangles.
 */
using Corvane.Engine.Render;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.UI;

public sealed class RectangleLayoutTests
{
    // Screen size, the scaler's match, and the scale that must come out for a 720 × 1280 reference.
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(1080, 2340, 0f, 1.5f)]
    [InlineData(1920, 1080, 1f, 0.84375f)]
    [InlineData(1440, 1280, 0.5f, 1.4142135f)]
    public void Anchors_and_pivots_place_rectangles_on_any_screen_through_the_scaler(int width, int height, float match, float scale)
    {
        using var ui = new UITestScene(width, height);
        var canvas = ui.Canvas("Canvas");
        // Zero takes the scale from the width, one from the height: 1080 / 720 = 1.5 and 1080 /
        // 1280 = 0.84375. In between, the two ratios are blended by powers: at 0.5, 1440 / 720 = 2
        // and 1280 / 1280 = 1 give √2, not the average 1.5.
        canvas.GetComponent<CanvasScaler>()!.heightWeight = match;
        var root = canvas.Transform;
        // A bar along the bottom edge, 100 units high.
        var bar = UITestScene.Rect("Bar", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.zero, new Vector2(0, 100));
        // Inside the bar, inset by 10 units on every side.
        var inset = UITestScene.Rect("Inset", bar, Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
        inset.lowerLeftOffset = new Vector2(10, 10);
        // The upper-right offset is measured from the upper-right anchor, so a negative value
        // moves inwards. Both offsets together leave 100 - 20 = 80 units of height.
        inset.upperRightOffset = new Vector2(-10, -10);
        // A badge hanging 20 units in from the top-right corner.
        var badge = UITestScene.Rect("Badge", root, Vector2.one, Vector2.one, Vector2.one, new Vector2(-20, -20), new Vector2(100, 50));
        // A box with its lower-left corner 10 units right of and above the centre, rotated a quarter turn about it.
        var box = UITestScene.Rect("Box", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10), new Vector2(200, 100));

        // Lays out directly, without a host step. World rectangles are only meaningful once this
        // has applied the scaler.
        UILayout.Update(ui.Engine);

        AssertRect(0, 0, width, 100 * scale, UITestScene.WorldRect(bar));
        AssertRect(10 * scale, 10 * scale, width - 20 * scale, 80 * scale, UITestScene.WorldRect(inset));
        // The right edge is 20 units in and the badge 100 wide, so its left edge is 120 units from
        // the screen's right. Vertically it is 20 + 50 = 70.
        AssertRect(width - 120 * scale, height - 70 * scale, 100 * scale, 50 * scale, UITestScene.WorldRect(badge));
        // Half the screen is already in pixels; only the offset of 10 units and the size are
        // multiplied by the scale.
        AssertRect(width / 2f + 10 * scale, height / 2f + 10 * scale, 200 * scale, 100 * scale, UITestScene.WorldRect(box));
        // The canvas measures the screen in its own units: 1080 × 2340 at scale 1.5 is 720 × 1560.
        Assert.Equal(new Vector2(width / scale, height / scale), canvas.rectangle.rect.size);
        Assert.Equal(new Vector3(scale, scale, scale), canvas.Transform.localScale);
    }

    [Fact]
    public void A_resized_screen_moves_and_stretches_the_rectangles_at_the_next_update()
    {
        using var ui = new UITestScene(720, 1280);
        var root = ui.Canvas("Canvas").Transform;
        var bar = UITestScene.Rect("Bar", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.zero, new Vector2(0, 100));
        var label = UITestScene.Rect("Label", bar, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-5, 0), new Vector2(50, 20));
        ui.Host.Step();
        // The bar covers y 1180 to 1280, with its middle at 1230. The label's right edge is 5
        // units in, so x is 720 - 5 - 50 = 665 and y is 1230 - 10 = 1220.
        AssertRect(665, 1220, 50, 20, UITestScene.WorldRect(label));

        ui.Engine.Screen.Resize(1440, 2560);
        ui.Host.Step();
        // Doubling the screen doubles the scale, so 100 units become 200 pixels below the top at
        // 2560. The label follows: x is 1440 - 10 - 100 = 1330, while its anchored position stays
        // in units and does not change.
        AssertRect(0, 2360, 1440, 200, UITestScene.WorldRect(bar));
        AssertRect(1330, 2440, 100, 40, UITestScene.WorldRect(label));
        Assert.Equal(new Vector2(-5, 0), label.anchoredPosition);
    }

    [Fact]
    public void Writing_positions_moves_the_anchored_position_and_reparenting_keeps_what_was_asked()
    {
        using var ui = new UITestScene();
        var root = ui.Canvas("Canvas").Transform;
        var panel = UITestScene.Box("Panel", root, 100, 100, 300, 300);
        var item = UITestScene.Box("Item", root, 150, 160, 10, 10);
        UILayout.Update(ui.Engine);

        // Keeping the world position makes the anchored position give way: 150 - 100 = 50 and 160
        // - 100 = 60 relative to the panel.
        item.SetParent(panel, worldPositionStays: true);
        Assert.Equal(new Vector2(50, 60), item.anchoredPosition);
        Assert.Equal(new Vector3(150, 160, 0), item.position);

        // Here the anchored position is kept and the world position gives way, so the item jumps
        // to (50, 60) from the root's corner.
        item.SetParent(root, worldPositionStays: false);
        Assert.Equal(new Vector2(50, 60), item.anchoredPosition);
        Assert.Equal(new Vector3(50, 60, 0), item.position);

        item.position = new Vector3(300, 200, 0);
        Assert.Equal(new Vector2(300, 200), item.anchoredPosition);

        // Instantiating under a parent keeps the anchored position too: the copy lands at the
        // panel's (100, 100) plus (300, 200).
        var copy = (UIRectangle)SceneObject.Instantiate(item.SceneObject, panel).Transform;
        Assert.Equal(new Vector2(300, 200), copy.anchoredPosition);
        Assert.Equal(new Vector3(400, 300, 0), copy.position);
    }

    [Fact]
    public void Sibling_order_is_draw_order_and_transparent_graphics_are_not_drawn()
    {
        using var ui = new UITestScene();
        var back = ui.Canvas("Back", sortingOrder: 5).Transform;
        var front = ui.Canvas("Front", sortingOrder: 10).Transform;
        var a = UITestScene.ImageBox("A", back, 0, 0, 10, 10);
        var b = UITestScene.ImageBox("B", back, 0, 0, 10, 10);
        var child = UITestScene.ImageBox("Child", a.Transform, 0, 0, 10, 10);
        var top = UITestScene.ImageBox("Top", front, 0, 0, 10, 10);
        var hidden = UITestScene.ImageBox("Hidden", front, 0, 0, 10, 10);
        hidden.color = new Color(1, 1, 1, 0);
        var renderer = new UIRenderer(ui.Engine);

        // Children follow their parent before the next sibling, and canvases go from low to high
        // sorting order. "Hidden" is missing because its alpha is zero.
        Assert.Equal(["A", "Child", "B", "Top"], Names(renderer));
        // Moving A to the end takes its child along, and later items are drawn over earlier ones.
        a.Transform.SetAsLastSibling();
        Assert.Equal(["B", "A", "Child", "Top"], Names(renderer));
        back.SceneObject.GetComponent<Canvas>()!.sortingOrder = 20;
        Assert.Equal(["Top", "B", "A", "Child"], Names(renderer));

        // Builds a new draw list at each call, so changes to sibling or sorting order show without
        // a host step.
        static string[] Names(UIRenderer r) => r.BuildDrawList().Items.Select(i => i.graphic.Name).ToArray();
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_masks_clip_what_is_drawn()
    {
        using var ui = new UITestScene();
        var root = ui.Canvas("Canvas").Transform;
        var mask = UITestScene.Box("Mask", root, 100, 100, 200, 200);
        mask.SceneObject.AddComponent<RectMask>();
        var image = UITestScene.ImageBox("Panel", mask, 0, 0, 300, 100);
        image.sprite = Sprite.Create(new Texture2D(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        image.border = new Vector4(8, 8, 8, 8);
        image.type = ImageType.Sliced;

        var items = new UIRenderer(ui.Engine).BuildDrawList().Items;

        Assert.Equal(9, items.Count);
        // Each slice carries the mask's rectangle as its clip, while its own bounds stay uncut:
        // the middle reaches x 392, though the mask ends at 300.
        Assert.All(items, i => Assert.Equal(new Rect(100, 100, 200, 200), i.clip));
        var corner = items[0];
        Assert.Equal(new Rect(100, 100, 8, 8), corner.ScreenBounds);
        // Eight of the texture's 64 pixels are 8 / 64 = 0.125 of its width and height.
        Assert.Equal(new Rect(0, 0, 0.125f, 0.125f), corner.uv);
        var middle = items[4];
        // Borders of 8 on both sides leave 300 - 16 = 284 by 100 - 16 = 84. The slices start at
        // the lower-left corner, so the centre is the fifth of nine.
        Assert.Equal(new Rect(108, 108, 284, 84), middle.ScreenBounds);
    }

    [Fact]
    public void Text_is_laid_out_in_screen_pixels_at_the_canvas_scale()
    {
        using var ui = new UITestScene(360, 640);
        var box = UITestScene.Rect("Label", ui.Canvas("Canvas").Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(240, 100));
        var text = box.SceneObject.AddComponent<Text>();
        text.text = "PLAY";
        text.fontSize = 48;
        text.alignment = UIAlignment.MiddleCenter;
        text.color = Color.green;

        var item = Assert.Single(new UIRenderer(ui.Engine).BuildDrawList().Items);

        Assert.Equal(UIDrawKind.Text, item.kind);
        Assert.Equal("PLAY", item.text);
        Assert.Equal(24f, item.fontSize, 3);
        // The screen is half the reference size, so the scale is 0.5. The 240 × 100 box becomes
        // 120 × 50 around the centre (180, 320), and the font size 48 becomes 24.
        Assert.Equal(new Rect(120, 295, 120, 50), item.ScreenBounds);
        Assert.Equal(UIAlignment.MiddleCenter, item.alignment);
        Assert.Equal(Color.green, item.color);
    }

    private static void AssertRect(float x, float y, float width, float height, Rect actual)
    {
        // Two decimals absorb the rounding of scales such as 1.4142135 multiplied by screen-sized
        // numbers.
        const int digits = 2;
        Assert.Equal(x, actual.x, digits);
        Assert.Equal(y, actual.y, digits);
        Assert.Equal(width, actual.width, digits);
        Assert.Equal(height, actual.height, digits);
    }
}
