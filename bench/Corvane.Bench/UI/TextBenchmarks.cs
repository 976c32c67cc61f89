using BenchmarkDotNet.Attributes;
using Corvane.Bench.Core;
using Corvane.Content.Art;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.UI;

namespace Corvane.Bench.UI;

/// <summary>
/// Text layout in the shipped font: a 300-character message wrapped into a 400-unit column, the same shrunk
/// to fit a box a third of its height, and a draw list of 100 labels whose layouts are unchanged since the
/// last frame (the cost every frame pays).
/// </summary>
[MemoryDiagnoser]
public class TextBenchmarks : HeadlessBenchmark
{
    private const string Message =
        "Downloading Picture Viewer failed. Check the connection and try again. No network connection. " +
        "Connect to the internet and try again. The app keeps its data in the persistent and cache folders, " +
        "and brings its content up to date from the content server by checksum before it starts the main script.";

    private UIFont _font = null!;
    private UIRenderer _renderer = null!;

    [GlobalSetup]
    public void Setup()
    {
        var recipe = Path.Combine(Content.ContentBuildBenchmarks.RepositoryRoot(), "content", "resources", "Fonts", "CorvaneSans.font.json");
        _font = UIFont.FromPng("CorvaneSans", FontRecipe.RenderPng(File.ReadAllText(recipe)));
        Host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 100; i++)
        {
            var text = new SceneObject("Label" + i).AddComponent<Text>();
            text.Transform.SetParent(canvas.Transform, false);
            text.rectangle.sizeDelta = new Vector2(400, 120);
            (text.text, text.font, text.fontSize, text.wrap, text.overflow) = (Message, _font, 24f, true, TextOverflow.Ellipsis);
        }
        _renderer = new UIRenderer(Host.Engine);
        Host.Step();
    }

    [Benchmark]
    public int WrapMessage() => TextLayout.Lay(Message, _font, 24f, new Vector2(400, 0), wrap: true).lines.Count;

    [Benchmark]
    public float ShrinkMessage() => TextLayout.Lay(Message, _font, 24f, new Vector2(400, 80), wrap: true, TextOverflow.Shrink, 8f).fontSize;

    [Benchmark]
    public int DrawListOf100UnchangedLabels() => _renderer.BuildDrawList().Items.Count;
}
