namespace Corvane.Engine.Hosting;

/// <summary>Window sizes that stand for the screens the app runs on.</summary>
public static class DevicePreset
{
    /// <summary>A 9:16 phone.</summary>
    public static readonly (int Width, int Height) Phone = (540, 960);

    /// <summary>A 9:19.5 phone with a tall screen.</summary>
    public static readonly (int Width, int Height) TallPhone = (540, 1170);

    /// <summary>A 3:4 tablet.</summary>
    public static readonly (int Width, int Height) Tablet = (768, 1024);

    /// <summary>
    /// Reads "phone", "tall" (or "tall-phone"), "tablet", or a size "WxH"; null when the text is none of these.
    /// </summary>
    public static (int Width, int Height)? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        switch (text.Trim().ToLowerInvariant())
        {
            case "phone":
                return Phone;
            case "tall":
            case "tall-phone":
                return TallPhone;
            case "tablet":
                return Tablet;
        }
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w > 0 && h > 0 && w <= 16384 && h <= 16384
            ? (w, h)
            : null;
    }
}
