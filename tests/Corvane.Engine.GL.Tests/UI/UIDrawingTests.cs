using Corvane.Engine.Hosting;
using Corvane.Engine.Render;
using Corvane.Engine.UI;

namespace Corvane.Engine.GL.Tests.UI;

/// <summary>A canvas scaled from a small reference size, drawn by the window's UI pass and read back from the screen.</summary>
[Collection(GLCollection.Name)]
public sealed class UIDrawingTests(GLDisplay gl)
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Black = new(0, 0, 0, 255);

    // Authored at half the window's size, so every rectangle below lands at twice its numbers on screen.
    private const float Reference = GLDisplay.WindowSize / 2f;

    [SkippableFact]
    public void An_image_a_button_and_text_show_at_their_rectangles() => gl.Run(host =>
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(Reference, Reference);
        canvas.AddComponent<UIRaycaster>();
        var halves = new Texture2D(2, 1) { filterMode = FilterMode.Point };
        halves.SetPixels32([Red, Blue]);
        halves.Apply();
        var image = Place<Image>(canvas, "Image", new Rect(10f, 10f, 40f, 40f));
        image.sprite = Sprite.Create(halves, new Rect(0f, 0f, 2f, 1f), new Vector2(0.5f, 0.5f));
        var buttonImage = Place<Image>(canvas, "Button", new Rect(70f, 10f, 40f, 20f));
        buttonImage.color = Green;
        buttonImage.SceneObject.AddComponent<Button>();
        var text = Place<Text>(canvas, "Text", new Rect(10f, 80f, 108f, 36f));
        (text.text, text.fontSize, text.alignment, text.color) = ("UI ok", 24f, UIAlignment.MiddleCenter, Color.white);
        var file = Path.Combine(Path.GetTempPath(), "corvane-ui-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            host.RunFrame(file);
            var screen = new Texture2D(1, 1);
            Assert.True(screen.LoadImage(File.ReadAllBytes(file)));
            Assert.Equal((GLDisplay.WindowSize, GLDisplay.WindowSize), (screen.width, screen.height));

            // The image shows its sprite: red on the left half of (20, 20)-(100, 100), blue on the right.
            Readback.Near(Red, screen.GetPixel32(40, 60));
            Readback.Near(Blue, screen.GetPixel32(80, 60));
            Readback.Near(Black, screen.GetPixel32(110, 60));
            // The button's graphic fills (140, 20)-(220, 60) untinted while nothing presses it.
            Readback.Near(Green, screen.GetPixel32(180, 40));
            Readback.Near(Green, screen.GetPixel32(142, 22));
            Readback.Near(Black, screen.GetPixel32(180, 64));

            // Glyphs lie inside the text's rectangle (20, 160)-(236, 232) and nowhere else on the screen.
            var inside = 0;
            var outside = 0;
            for (var y = 0; y < screen.height; y++)
            {
                for (var x = 0; x < screen.width; x++)
                {
                    var c = screen.GetPixel32(x, y);
                    if (c.r < 200 || c.g < 200 || c.b < 200)
                    {
                        continue;
                    }
                    if (x >= 20 && x < 236 && y >= 160 && y < 232)
                    {
                        inside++;
                    }
                    else
                    {
                        outside++;
                    }
                }
            }
            Assert.Equal(0, outside);
            Assert.InRange(inside, 200, 216 * 72 / 2);
        }
        finally
        {
            SceneObject.DestroyImmediate(canvas);
            File.Delete(file);
        }
    });

    /// <summary>A graphic on a rectangle anchored at the canvas's bottom-left corner, at <paramref name="r"/> in reference units.</summary>
    private static T Place<T>(SceneObject canvas, string name, Rect r) where T : Graphic, new()
    {
        var rect = new SceneObject(name).AddComponent<UIRectangle>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        (rect.anchorMin, rect.anchorMax, rect.pivot) = (Vector2.zero, Vector2.zero, Vector2.zero);
        (rect.anchoredPosition, rect.sizeDelta) = (r.position, r.size);
        return rect.SceneObject.AddComponent<T>();
    }
}
