using System.Collections.Concurrent;
using System.Text;
using System.Text.RegularExpressions;
using Corvane.ContentFormats;
using Corvane.Device;
using Corvane.Engine.Hosting;
using Corvane.Engine.Platform;
using Corvane.Shell.Script;

namespace Corvane.Player;

/// <summary>
/// The script author's loop in a running player. "--open": once the main script runs, the sub-app is
/// installed (or updated) from the CDN and opened. "--watch": a save under the content folder rebuilds
/// what changed (the content tool's incremental build), installs the app's changed files into the data
/// root and reloads them: a changed script that is loaded runs again (and its table's <c>OnReload</c>, when
/// it has one, is called; a main-app script runs again only when it has one); the open sub-app restarts through the loading page when its bundles changed, or
/// its scripts did and none of them has <c>OnReload</c>. What was reloaded, or the build's error with its file
/// and line, goes to the toast and the console while the app keeps running.
/// </summary>
internal sealed partial class DevLoop : IDisposable
{
    public const string ReloadedPrefix = "reload: ";
    public const string FailedPrefix = "reload failed: ";

    /// <summary>How long the content folder must be quiet after a save before the build starts (editors write in steps).</summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(120);

    private readonly PlayerOptions _options;
    private readonly PlayerLaunch _launch;
    private readonly DeviceProfile? _profile;
    private readonly Corvane.Engine.Engine _engine;
    private readonly ToastOverlay? _toast;
    private readonly TextWriter _output;
    private readonly string _contentFolder;
    private readonly FileSystemWatcher? _watcher;
    private readonly ConcurrentDictionary<string, byte> _changed = new(StringComparer.Ordinal);
    private long _lastChangeTicks;
    private Task<string?>? _build;
    private string[] _building = [];
    private string[] _unapplied = [];
    private string? _openPending;
    private bool _openStarted;
    private string? _restart;
    private bool _restartLeft;

    private DevLoop(PlayerOptions options, PlayerLaunch launch, DeviceProfile? profile, Corvane.Engine.Engine engine, ToastOverlay? toast, TextWriter output, string contentFolder, bool watch)
    {
        (_options, _launch, _profile, _engine, _toast, _output, _contentFolder) = (options, launch, profile, engine, toast, output, contentFolder);
        _openPending = options.Open;
        if (watch)
        {
            _watcher = new FileSystemWatcher(contentFolder) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
            _watcher.Changed += (_, e) => Note(e.FullPath);
            _watcher.Created += (_, e) => Note(e.FullPath);
            _watcher.Deleted += (_, e) => Note(e.FullPath);
            _watcher.Renamed += (_, e) => Note(e.FullPath);
            _watcher.EnableRaisingEvents = true;
            output.WriteLine($"watching {contentFolder}: a save rebuilds and reloads what changed");
        }
    }

    /// <summary>The loop the options ask for (--watch defaults to on in a window over the repository's content); null: none.</summary>
    public static DevLoop? Start(PlayerOptions options, PlayerLaunch launch, DeviceProfile? profile, Corvane.Engine.Engine engine, ToastOverlay? toast, TextWriter output)
    {
        var repository = PlayerContent.RepositoryRoot();
        var content = options.Content ?? (repository is null ? null : Path.Combine(repository, "content"));
        var watch = (options.Watch ?? (!options.Headless && options.Content is null && !options.NoBuild)) && content is not null && Directory.Exists(content);
        return watch || options.Open is not null ? new DevLoop(options, launch, profile, engine, toast, output, Path.GetFullPath(content ?? "."), watch) : null;
    }

    /// <summary>Call after each frame, on the main thread.</summary>
    public void AfterFrame()
    {
        _engine.MakeCurrent();
        if (!LuaManager.IsInited || LuaManager.Instance.loop is null)
        {
            return;
        }
        if (_openPending is { } name)
        {
            StepOpen(name);
        }
        if (_restart is { } app)
        {
            StepRestart(app);
        }
        if (_build is { IsCompleted: true } done)
        {
            _build = null;
            Apply(done.Result, _building);
        }
        if (_build is null && !_changed.IsEmpty && DateTime.UtcNow.Ticks - Volatile.Read(ref _lastChangeTicks) >= Quiet.Ticks)
        {
            // What a failed build left unapplied goes with the next one.
            _building = [.. _changed.Keys.Union(_unapplied).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)];
            foreach (var path in _building)
            {
                _changed.TryRemove(path, out _);
            }
            _unapplied = [];
            _build = Task.Run(Rebuild);
        }
    }

    private void Note(string path)
    {
        var name = Path.GetFileName(path);
        if (name.StartsWith('.') || name.EndsWith('~') || name.EndsWith(".swp", StringComparison.Ordinal) || Directory.Exists(path))
        {
            return;
        }
        _changed[Path.GetRelativePath(_contentFolder, path).Replace('\\', '/')] = 0;
        Volatile.Write(ref _lastChangeTicks, DateTime.UtcNow.Ticks);
    }

    /// <summary>The incremental build; null when it went through, else its error (the file and the problem).</summary>
    private string? Rebuild()
    {
        var errors = new StringWriter();
        if (PlayerContent.Build(_options with { NoBuild = false }, TextWriter.Null, errors) is not { } content)
        {
            return errors.ToString().Trim();
        }
        if (_options.Platform == PlatformKind.Android && _profile is not null)
        {
            content.PublishForStore(_profile.storeName);
        }
        return null;
    }

    private void Apply(string? buildError, string[] changed)
    {
        if (buildError is not null)
        {
            _unapplied = changed;
            Report(buildError, error: true);
            return;
        }
        var done = new List<string>();
        var scripts = new List<(string Module, string App)>();
        var bundlesOf = new HashSet<string>(StringComparer.Ordinal);
        foreach (var app in changed.Select(AppOf).OfType<string>().Distinct(StringComparer.Ordinal))
        {
            var installed = Install(app);
            if (installed.Count > 0)
            {
                done.Add($"{app} ({installed.Count} file{(installed.Count == 1 ? "" : "s")} installed)");
            }
            if (installed.Any(f => !f.StartsWith("lua/", StringComparison.Ordinal) && !f.StartsWith(app + "raw/", StringComparison.Ordinal)))
            {
                bundlesOf.Add(app);
            }
        }
        foreach (var path in changed)
        {
            if (ScriptOf(path) is { } script)
            {
                scripts.Add(script);
            }
        }
        var open = Eval("return Home ~= nil and Home.State().open or ''") as string ?? "";
        foreach (var folder in scripts.Select(s => s.Module.Contains('/') ? s.Module[..s.Module.LastIndexOf('/')] : s.Module).Distinct(StringComparer.Ordinal))
        {
            LuaManager.Instance.CloseScriptFolder(folder);
        }
        if (scripts.Count > 0)
        {
            var (reloaded, failure, restartOpen, later) = RerunScripts(scripts, open);
            if (failure.Length > 0)
            {
                Report("reloading failed: " + failure, error: true);
                return;
            }
            if (reloaded.Length > 0)
            {
                done.Add("ran again: " + reloaded);
            }
            if (later.Length > 0)
            {
                done.Add($"{later} runs at the next start (no OnReload)");
            }
            if (restartOpen)
            {
                bundlesOf.Add(open);
            }
        }
        if (open.Length > 0 && bundlesOf.Contains(open))
        {
            _restart = open;
            _restartLeft = false;
            done.Add($"restarting {open}");
        }
        Report(done.Count == 0 ? "rebuilt " + string.Join(", ", changed) + " (nothing loaded uses it)" : string.Join("; ", done), error: false);
    }

    private void Report(string text, bool error)
    {
        if (error)
        {
            _engine.Log.Error(FailedPrefix + text);
        }
        else
        {
            // The player's console log puts it on standard output as well.
            _engine.Log.Info(ReloadedPrefix + text);
        }
        _toast?.Show(_engine, text, error);
    }

    /// <summary>The app folder a changed content file belongs to, when it is an app's file.</summary>
    private string? AppOf(string relative)
    {
        var slash = relative.IndexOf('/');
        return slash > 0 && File.Exists(Path.Combine(_contentFolder, relative[..slash], ContentAppSettings)) ? relative[..slash] : null;
    }

    private const string ContentAppSettings = "app.json";

    [GeneratedRegex(@"^([a-z0-9_]+)/lua/([A-Za-z0-9_/]+)\.lua$")]
    private static partial Regex ScriptPath();

    private static (string Module, string App)? ScriptOf(string relative) =>
        ScriptPath().Match(relative) is { Success: true } m ? (m.Groups[2].Value, m.Groups[1].Value) : null;

    /// <summary>
    /// Copies the files of <paramref name="app"/> that the build changed from the CDN folder into the data
    /// root, and then its listing, as an update would; an app that is not installed is left alone.
    /// Returns the paths copied.
    /// </summary>
    private List<string> Install(string app)
    {
        var persistent = _engine.Paths.PersistentDataFolder;
        var installedListing = Path.Combine(persistent, app + ".txt");
        var copied = new List<string>();
        if (!File.Exists(installedListing) || CdnListing(app) is not { } listing)
        {
            return copied;
        }
        var installed = ReadListing(File.ReadAllLines(installedListing));
        var folder = Path.GetDirectoryName(listing)!;
        foreach (var (path, md5) in ReadListing(File.ReadAllLines(listing)))
        {
            if (installed.TryGetValue(path, out var had) && had == md5)
            {
                continue;
            }
            var target = Path.GetFullPath(Path.Combine(persistent, path));
            if (!target.StartsWith(Path.GetFullPath(persistent) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(folder, path), target + ".reload", overwrite: true);
            File.Move(target + ".reload", target, overwrite: true);
            copied.Add(path);
        }
        File.Copy(listing, installedListing + ".reload", overwrite: true);
        File.Move(installedListing + ".reload", installedListing, overwrite: true);
        return copied;
    }

    /// <summary>The app's listing in the CDN folder the app updates from (platform and mode of the phone), the newest version folder.</summary>
    private string? CdnListing(string app)
    {
        var mode = Path.Combine(_launch.Content.Cdn, _options.Platform == PlatformKind.IOS ? CdnLayout.Ios : CdnLayout.Android, _profile?.testMode == false ? CdnLayout.Production : CdnLayout.Test);
        return !Directory.Exists(mode) ? null : Directory.EnumerateDirectories(mode)
            .Where(d => int.TryParse(Path.GetFileName(d), out _))
            .Select(d => Path.Combine(d, app + ".txt"))
            .Where(File.Exists)
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .FirstOrDefault();
    }

    private static Dictionary<string, string> ReadListing(IEnumerable<string> lines)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in FileListing.Read(lines))
        {
            if (line is { Sum: { } sum, Path.Length: > 0 })
            {
                entries[line.Path] = sum;
            }
        }
        return entries;
    }

    // Runs each changed module that is loaded again (keeping the old one when it fails) and calls the
    // OnReload of the tables they return. The main app's modules hold the home screen's state, so one of
    // them runs again only when its table has OnReload; the others wait for the next start. Returns the
    // modules run, the first error, whether the open app's scripts changed without an OnReload to take
    // them in, and the modules left for the next start.
    private const string RerunChunk = """
        local changed, open, main = ...
        local loaded, ran, failure, touched, hooked, later = package.loaded, {}, nil, false, false, {}
        for _, c in ipairs(changed) do
          local name, app = c[1], c[2]
          local old = loaded[name]
          if old ~= nil and app == main and not (type(old) == "table" and type(old.OnReload) == "function") then
            later[#later + 1] = name
          elseif old ~= nil and failure == nil then
            loaded[name] = nil
            local ok, result = xpcall(require, debug.traceback, name)
            if not ok then
              loaded[name] = old
              failure = tostring(result)
            else
              ran[#ran + 1] = name
              if app == open then touched = true end
              if type(result) == "table" and type(result.OnReload) == "function" then
                local hookOk, err = xpcall(result.OnReload, debug.traceback, old)
                if not hookOk then failure = tostring(err) end
                if app == open then hooked = true end
              end
            end
          end
        end
        return table.concat(ran, ", "), failure or "", touched and not hooked, table.concat(later, ", ")
        """;

    private (string Reloaded, string Failure, bool RestartOpen, string Later) RerunScripts(List<(string Module, string App)> scripts, string open)
    {
        var code = new StringBuilder("local changed = {");
        foreach (var (module, app) in scripts)
        {
            code.Append($"{{\"{module}\", \"{app}\"}}, ");
        }
        code.Append($"}}\nlocal run = load({LuaString(RerunChunk)})\nreturn run(changed, \"{open}\", \"{PackageNames.MainApp}\")");
        var results = Eval(code.ToString(), all: true) as object?[];
        return results is [string ran, string failure, bool restart, string later, ..] ? (ran, failure, restart, later) : ("", "the reload did not run", false, "");
    }

    private static string LuaString(string text) => "[==[" + text + "]==]";

    // --open: install or update when needed, wait for the download, then open.
    private const string OpenStepChunk = """
        local name, started = ...
        local s = Home.State()
        if s.busy ~= nil or s.screen ~= "home" then return "wait" end
        for _, a in ipairs(s.apps) do
          if a.name == name then
            if not a.installed then
              if started then return "failed: " .. tostring(s.message) end
              return Home.Install(name) and "started" or ("failed: " .. tostring(s.message))
            end
            if a.updatable and not started then
              return Home.Update(name) and "started" or ("failed: " .. tostring(s.message))
            end
            return Home.Open(name) and "opened" or ("failed: " .. tostring(s.message))
          end
        end
        return "failed: the catalogue has no app '" .. name .. "'"
        """;

    private void StepOpen(string name)
    {
        var step = Eval($"return load({LuaString(OpenStepChunk)})(\"{name}\", {(_openStarted ? "true" : "false")})") as string ?? "failed: the home screen is not running";
        if (step == "started")
        {
            _openStarted = true;
        }
        else if (step == "opened")
        {
            _openPending = null;
            _output.WriteLine($"open: {name}");
        }
        else if (step.StartsWith("failed: ", StringComparison.Ordinal))
        {
            _openPending = null;
            _engine.Log.Error($"--open {name}: {step["failed: ".Length..]}");
        }
    }

    // A restart: back home through the loading page, then open again, which reads the new files.
    private void StepRestart(string app)
    {
        var screen = Eval("return Home.State().screen") as string;
        if (screen == "app" && !_restartLeft)
        {
            _restartLeft = Eval("return Home.Back()") is true;
        }
        else if (screen == "home")
        {
            _restart = null;
            Eval($"return Home.Open(\"{app}\")");
        }
    }

    private object? Eval(string code, bool all = false)
    {
        if (LuaManager.Instance.Lua is not { } lua)
        {
            return null;
        }
        try
        {
            var results = lua.DoString(code, "=dev");
            return all ? results : results.Length > 0 ? results[0] : null;
        }
        catch (Corvane.Lua.LuaScriptException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _watcher?.Dispose();
        try
        {
            _build?.Wait();
        }
        catch (AggregateException)
        {
        }
    }
}
