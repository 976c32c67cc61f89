namespace Corvane.Engine.Render;

/// <summary>
/// A rectangle of a texture (pixels, origin at the texture's bottom-left) shown at
/// <see cref="pixelsPerUnit"/> texture pixels per world unit, with the local origin at its pivot.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    private Sprite(Texture texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, SpriteMeshType meshType, Rect tightRect)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        this.pixelsPerUnit = pixelsPerUnit;
        this.meshType = meshType;
        textureRect = tightRect;
        var min = new Vector2((tightRect.x - rect.x - pivotPixels.x) / pixelsPerUnit, (tightRect.y - rect.y - pivotPixels.y) / pixelsPerUnit);
        var size = new Vector2(tightRect.width / pixelsPerUnit, tightRect.height / pixelsPerUnit);
        LocalMin = min;
        LocalMax = min + size;
        var b = new Bounds();
        b.SetMinMax(new Vector3(min.x, min.y, 0f), new Vector3(min.x + size.x, min.y + size.y, 0f));
        bounds = b;
    }

    /// <summary>
    /// A sprite of <paramref name="rect"/> with its pivot given as a fraction of the rectangle ((0.5, 0.5): the
    /// centre). A tight mesh trims fully transparent rows and columns when the texture's pixels are readable.
    /// </summary>
    /// <exception cref="ArgumentException">The rectangle is empty or leaves the texture, or pixels per unit is not positive.</exception>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, SpriteMeshType meshType = SpriteMeshType.Tight)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
        {
            throw new ArgumentException($"{nameof(Create)}: rectangle {rect} is not inside the {texture.width}x{texture.height} texture", nameof(rect));
        }
        if (!(pixelsPerUnit > 0f))
        {
            throw new ArgumentException($"{nameof(Create)}: pixels per unit must be positive, not {pixelsPerUnit}", nameof(pixelsPerUnit));
        }
        var tight = meshType == SpriteMeshType.Tight && texture is Texture2D { isReadable: true } t2 ? Trim(t2, rect) : rect;
        return new Sprite(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit, meshType, tight);
    }

    public string name { get; set; } = "";

    public Texture texture { get; }

    /// <summary>The sprite's rectangle in the texture, in pixels.</summary>
    public Rect rect { get; }

    /// <summary>The part of <see cref="rect"/> the mesh covers (smaller than it for a trimmed tight mesh).</summary>
    public Rect textureRect { get; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    public SpriteMeshType meshType { get; }

    /// <summary>The mesh's extent in local units.</summary>
    public Bounds bounds { get; }

    internal Vector2 LocalMin { get; }

    internal Vector2 LocalMax { get; }

    internal Rect UvRect => new(textureRect.x / texture.width, textureRect.y / texture.height, textureRect.width / texture.width, textureRect.height / texture.height);

    private static Rect Trim(Texture2D texture, Rect rect)
    {
        int x0 = (int)rect.x, y0 = (int)rect.y, x1 = (int)rect.xMax - 1, y1 = (int)rect.yMax - 1;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (texture.AlphaAt(x, y) == 0)
                {
                    continue;
                }
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        return maxX < 0 ? rect : new Rect(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    public override string ToString() => $"{name} ({rect})";
}
