using System.Text;

namespace Corvane.Engine.Assets;

/// <summary>A text or binary asset: its bytes as stored, and the same bytes read as UTF-8 text.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    /// <summary>The stored bytes; callers that keep them past the asset's life should copy them.</summary>
    public byte[] Bytes { get; private set; }

    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

    public bool IsDestroyed { get; private set; }

    internal void Destroy()
    {
        IsDestroyed = true;
        Bytes = [];
        _text = "";
    }

    public override string ToString() => Name;
}
