using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Render;

namespace Corvane.Shell.Tests.resources;

/// <summary>A headless engine with helpers that put files into its persistent and packaged folders, and its log.</summary>
public sealed class ContentFolders : IDisposable
{
    public ContentFolders()
    {
        Host.Engine.Log.MessageReceived += e => Log.Add((e.Level, e.Message));
    }

    public HeadlessHost Host { get; } = new();

    public Corvane.Engine.Engine Engine => Host.Engine;

    public List<(LogLevel Level, string Text)> Log { get; } = [];

    public bool Logged(LogLevel level, string text) => Log.Contains((level, text));

    public string Persistent(string relative, byte[] bytes) => Write(Engine.Paths.PersistentDataFolder, relative, bytes);

    public string Packaged(string relative, byte[] bytes) => Write(Engine.Paths.PackagedContentFolder, relative, bytes);

    public string TemporaryCache(string relative, byte[] bytes) => Write(Engine.Paths.TemporaryCacheFolder, relative, bytes);

    private static string Write(string folder, string relative, byte[] bytes)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A PNG of the given size in one colour.</summary>
    public static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        Array.Fill(pixels, new Color32(200, 40, 90, 255));
        texture.SetPixels32(pixels);
        return texture.EncodeToPNG();
    }

    /// <summary>A copy of <paramref name="bytes"/> in reverse order: the stored form of an image under its ".txt" name.</summary>
    public static byte[] Reversed(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        Array.Reverse(copy);
        return copy;
    }

    public bool WaitFor(Func<bool> condition) => Host.WaitFor(condition, TimeSpan.FromSeconds(20));

    public void Dispose() => Host.Dispose();
}
