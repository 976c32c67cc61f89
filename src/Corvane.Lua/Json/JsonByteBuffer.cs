/*
 * Collects bytes in one array that is reused: both Add methods append at Length after Grow makes
 * room, and Clear only rewinds Length.
 */
using System.Text;

using Corvane.Lua.Native;

namespace Corvane.Lua.Json;

/// <summary>A growable byte buffer the encoder writes into.</summary>
internal sealed class JsonByteBuffer
{
    private byte[] _bytes = new byte[256];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the current array, not a copy, so read it before the next Add or Clear.
    /// </summary>
    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Add(byte b)
    {
        if (Length == _bytes.Length)
        {
            Grow(1);
        }
        _bytes[Length++] = b;
    }

    public void Add(ReadOnlySpan<byte> bytes)
    {
        if (Length + bytes.Length > _bytes.Length)
        {
            Grow(bytes.Length);
        }
        bytes.CopyTo(_bytes.AsSpan(Length));
        Length += bytes.Length;
    }

    public void AddAscii(string text)
    {
        // Text needing over 64 bytes makes GetBytes throw.
        Span<byte> scratch = stackalloc byte[64];
        var n = Encoding.ASCII.GetBytes(text, scratch);
        Add(scratch[..n]);
    }

    /// <summary>
    /// The larger size wins: with 250 of 256 bytes used, adding 300 gives 550, not 512.
    /// </summary>
    private void Grow(int needed) => Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + needed));
}
