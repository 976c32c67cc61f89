using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml.Linq;

namespace Corvane.Content.Art;

/// <summary>
/// A sprite sheet drawn by the tool from an "*.atlas.json" file: <c>{"padding": 2, "maxWidth": 1024,
/// "sprites": {"name": {picture recipe}, ...}}</c>. Each sprite is painted like a "*.picture.json" and the
/// sprites are laid in rows, in the order written, left to right, a new row when the next one would pass
/// <c>maxWidth</c>, with <c>padding</c> transparent pixels around each. The result is the sheet's PNG and its
/// description, an XML document with the root "TextureAtlas" and one element per sprite giving its
/// "name", "x", "y" (top edge, from the top), "width" and "height" in pixels, which the resource manager
/// reads as a sprite sheet.
/// </summary>
public sealed class AtlasRecipe
{
    public int Padding { get; set; } = 2;
    public int MaxWidth { get; set; } = 1024;

    /// <exception cref="FormatException">The recipe is not valid, names no sprite, or a sprite is wider than the sheet.</exception>
    public static (byte[] Png, string Xml) Render(string json, string imageName)
    {
        var settings = new JsonObject();
        var sprites = new List<(string Name, string Recipe)>();
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("an atlas recipe is one JSON object");
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Name != "sprites")
                {
                    settings[property.Name] = JsonNode.Parse(property.Value.GetRawText());
                    continue;
                }
                if (property.Value.ValueKind != JsonValueKind.Object)
                {
                    break;
                }
                foreach (var sprite in property.Value.EnumerateObject())
                {
                    if (sprite.Name.Length == 0 || sprite.Value.ValueKind != JsonValueKind.Object)
                    {
                        throw new FormatException($"sprite '{sprite.Name}': a sprite has a name and a picture recipe");
                    }
                    if (sprites.Any(s => s.Name == sprite.Name))
                    {
                        throw new FormatException($"sprite '{sprite.Name}' is named twice");
                    }
                    sprites.Add((sprite.Name, sprite.Value.GetRawText()));
                }
            }
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        if (sprites.Count == 0)
        {
            throw new FormatException("\"sprites\" is an object of at least one sprite's picture recipe, by name");
        }
        var recipe = ImageRecipe.Read<AtlasRecipe>(settings.ToJsonString());
        if (recipe.Padding < 0)
        {
            throw new FormatException("\"padding\" is 0 or more");
        }
        var pictures = new List<(string Name, PictureRecipe Picture, byte[] Pixels)>();
        foreach (var (name, source) in sprites)
        {
            try
            {
                var picture = ImageRecipe.Read<PictureRecipe>(source);
                pictures.Add((name, picture, picture.Pixels()));
            }
            catch (FormatException e)
            {
                throw new FormatException($"sprite '{name}': {e.Message}", e);
            }
        }

        // Rows in the order written.
        var places = new List<(int X, int Y)>();
        int x = recipe.Padding, y = recipe.Padding, rowHeight = 0, width = 0;
        foreach (var (name, picture, _) in pictures)
        {
            if (picture.Width + 2 * recipe.Padding > recipe.MaxWidth)
            {
                throw new FormatException($"sprite '{name}' is wider than the sheet's maxWidth ({recipe.MaxWidth} pixels)");
            }
            if (x + picture.Width + recipe.Padding > recipe.MaxWidth)
            {
                (x, y, rowHeight) = (recipe.Padding, y + rowHeight + recipe.Padding, 0);
            }
            places.Add((x, y));
            x += picture.Width + recipe.Padding;
            rowHeight = Math.Max(rowHeight, picture.Height);
            width = Math.Max(width, x);
        }
        var height = y + rowHeight + recipe.Padding;
        ImageRecipe.CheckSize(width, height);

        var sheet = new byte[width * height * 4];
        var atlas = new XElement("TextureAtlas", new XAttribute("imagePath", imageName));
        for (var i = 0; i < pictures.Count; i++)
        {
            var (name, picture, pixels) = pictures[i];
            var (px, py) = places[i];
            for (var row = 0; row < picture.Height; row++)
            {
                Array.Copy(pixels, row * picture.Width * 4, sheet, ((py + row) * width + px) * 4, picture.Width * 4);
            }
            atlas.Add(new XElement("SubTexture",
                new XAttribute("name", name),
                new XAttribute("x", px.ToString(CultureInfo.InvariantCulture)),
                new XAttribute("y", py.ToString(CultureInfo.InvariantCulture)),
                new XAttribute("width", picture.Width.ToString(CultureInfo.InvariantCulture)),
                new XAttribute("height", picture.Height.ToString(CultureInfo.InvariantCulture))));
        }
        var xml = new XDocument(new XDeclaration("1.0", "utf-8", null), atlas);
        var text = new StringBuilder();
        using (var writer = new Utf8StringWriter(text))
        {
            xml.Save(writer);
        }
        return (PngEncoder.Encode(width, height, sheet), text.ToString());
    }

    private sealed class Utf8StringWriter(StringBuilder text) : StringWriter(text, CultureInfo.InvariantCulture)
    {
        public override Encoding Encoding => Encoding.UTF8;
    }
}
