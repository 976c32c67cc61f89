using System.Globalization;
using System.Text;
using Corvane.Engine.Render;
using Rl = Raylib_cs;

namespace Corvane.Engine.Hosting;

/// <summary>
/// The console over the lower part of the window: the engine log, filtered by level, and a prompt whose
/// line goes to <see cref="Evaluate"/> (the player runs it as Lua in the running app) with the result
/// written below it. While it shows, the keyboard types into the prompt.
/// </summary>
public sealed class ConsoleOverlay : IRenderPass
{
    /// <summary>How many lines the console keeps; older ones are dropped.</summary>
    public const int KeptLines = 400;

    private const int FontSize = 16;
    private const int LineHeight = 19;
    private const int Margin = 8;

    /// <summary>The keys that show and hide the levels: info, warnings, errors (with exceptions and asserts).</summary>
    public static readonly (Rl.KeyboardKey Key, LogLevel Level, string Name)[] FilterKeys =
    [
        (Rl.KeyboardKey.F5, LogLevel.Info, "info"),
        (Rl.KeyboardKey.F6, LogLevel.Warning, "warnings"),
        (Rl.KeyboardKey.F7, LogLevel.Error, "errors"),
    ];

    private readonly object _gate = new();
    private readonly LinkedList<(LogLevel Level, string Text)> _lines = new();
    private readonly HashSet<LogLevel> _hidden = [];
    private readonly List<string> _history = [];
    private int _historyAt;

    public ConsoleOverlay(Engine engine)
    {
        engine.Log.MessageReceived += Add;
    }

    public int Order => int.MaxValue - 2;

    public bool Visible { get; set; }

    /// <summary>Starts a result of <see cref="Evaluate"/> that is an error: it shows (and filters) as one.</summary>
    public const string ErrorPrefix = "error: ";

    /// <summary>Runs a line typed at the prompt and returns what to show for it; null: no evaluator.</summary>
    public Func<string, string>? Evaluate { get; set; }

    /// <summary>What the prompt holds.</summary>
    public string Prompt { get; set; } = "";

    /// <summary>Whether the log lines of <paramref name="level"/> show (errors stand for exceptions and asserts too).</summary>
    public bool Shows(LogLevel level) => !_hidden.Contains(Group(level));

    public void SetShown(LogLevel level, bool shown)
    {
        lock (_gate)
        {
            if (shown)
            {
                _hidden.Remove(Group(level));
            }
            else
            {
                _hidden.Add(Group(level));
            }
        }
    }

    /// <summary>The kept lines the filters let through, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.Where(l => !_hidden.Contains(Group(l.Level))).Select(l => l.Text).ToList();
            }
        }
    }

    /// <summary>Runs the prompt's line: it and its result join the console (an error result as an error line), and the prompt empties.</summary>
    public void Submit()
    {
        var line = Prompt.Trim();
        Prompt = "";
        if (line.Length == 0)
        {
            return;
        }
        _history.Remove(line);
        _history.Add(line);
        _historyAt = _history.Count;
        Append(LogLevel.Info, "> " + line);
        var result = Evaluate is null ? "(nothing runs console lines here)" : Evaluate(line);
        Append(result.StartsWith(ErrorPrefix, StringComparison.Ordinal) ? LogLevel.Error : LogLevel.Info, result);
    }

    /// <summary>Reads this frame's keys: the filter keys, and while the console shows, typing at the prompt.</summary>
    public void ReadKeys()
    {
        if (!Visible)
        {
            return;
        }
        foreach (var (key, level, _) in FilterKeys)
        {
            if (Rl.Raylib.IsKeyPressed(key))
            {
                SetShown(level, !Shows(level));
            }
        }
        for (var c = Rl.Raylib.GetCharPressed(); c != 0; c = Rl.Raylib.GetCharPressed())
        {
            Prompt += char.ConvertFromUtf32(c);
        }
        if ((Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Backspace) || Rl.Raylib.IsKeyPressedRepeat(Rl.KeyboardKey.Backspace)) && Prompt.Length > 0)
        {
            Prompt = Prompt[..^1];
        }
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Enter) || Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.KpEnter))
        {
            Submit();
        }
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Up) && _historyAt > 0)
        {
            Prompt = _history[--_historyAt];
        }
        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.Down) && _historyAt < _history.Count)
        {
            Prompt = ++_historyAt < _history.Count ? _history[_historyAt] : "";
        }
    }

    public void Render(RenderSystem system)
    {
        if (!Visible)
        {
            return;
        }
        var engine = system.Engine;
        var (width, height) = (engine.Screen.Width, engine.Screen.Height);
        var top = height * 0.45f;
        OverlayDrawing.Box(engine, 0f, top, width, height - top, new Color32(12, 14, 20, 225));
        var filters = new StringBuilder("Console  ");
        foreach (var (key, level, name) in FilterKeys)
        {
            filters.Append(CultureInfo.InvariantCulture, $" {key}:{name} {(Shows(level) ? "on" : "off")}");
        }
        OverlayDrawing.Box(engine, 0f, top, width, LineHeight + 6, new Color32(40, 48, 70, 255));
        Graphics.DrawText(filters.ToString(), Margin, (int)top + 4, FontSize, new Color(0.8f, 0.85f, 1f, 1f));
        var promptY = height - LineHeight - Margin;
        OverlayDrawing.Box(engine, 0f, promptY - 4, width, LineHeight + Margin + 4, new Color32(30, 34, 46, 255));
        Graphics.DrawText("> " + Prompt + "_", Margin, promptY, FontSize, Color.white);
        List<(LogLevel Level, string Text)> shown;
        lock (_gate)
        {
            shown = _lines.Where(l => !_hidden.Contains(Group(l.Level))).ToList();
        }
        var y = promptY - 6f;
        var textWidth = width - 2 * Margin;
        for (var i = shown.Count - 1; i >= 0 && y > top + LineHeight + 6; i--)
        {
            var wrapped = OverlayDrawing.Wrap(shown[i].Text, FontSize, textWidth).ToList();
            for (var j = wrapped.Count - 1; j >= 0 && y - LineHeight > top + LineHeight + 6; j--)
            {
                y -= LineHeight;
                Graphics.DrawText(wrapped[j], Margin, (int)y, FontSize, Tint(shown[i].Level));
            }
        }
    }

    private void Add(LogEntry entry)
    {
        var text = entry.Level >= LogLevel.Error && entry.StackTrace.Length > 0 ? entry.Message + "\n" + entry.StackTrace.Trim() : entry.Message;
        Append(entry.Level, string.Create(CultureInfo.InvariantCulture, $"{entry.TimeUtc:HH:mm:ss} {text}"));
    }

    private void Append(LogLevel level, string text)
    {
        lock (_gate)
        {
            _lines.AddLast((level, text));
            while (_lines.Count > KeptLines)
            {
                _lines.RemoveFirst();
            }
        }
    }

    private static LogLevel Group(LogLevel level) => level >= LogLevel.Error ? LogLevel.Error : level;

    private static Color Tint(LogLevel level) => level switch
    {
        LogLevel.Info => new Color(0.85f, 0.88f, 0.92f, 1f),
        LogLevel.Warning => new Color(1f, 0.82f, 0.35f, 1f),
        _ => new Color(1f, 0.45f, 0.42f, 1f),
    };
}
