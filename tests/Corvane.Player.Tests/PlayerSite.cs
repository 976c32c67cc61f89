using Corvane.Testing;
using System.Diagnostics;

namespace Corvane.Player.Tests;

/// <summary>
/// A copy of the repository's content in a temporary folder, built by the player itself into a build
/// folder beside it, so that tests may change the content (as a publisher would) between runs.
/// </summary>
public sealed class PlayerSite : IDisposable
{
    public PlayerSite()
    {
        Root = Path.Combine(Path.GetTempPath(), "corvane-player-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        BuildOut = Path.Combine(Root, "out");
        var source = Path.Combine(Repository.Root, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public string Content { get; }

    public string BuildOut { get; }

    /// <summary>A data root that does not exist yet.</summary>
    public string NewDataRoot() => Path.Combine(Root, "data-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>A Lua file made of <paramref name="prelude"/> and then the test script <paramref name="script"/>.</summary>
    public string Script(string script, string prelude = "")
    {
        var path = Path.Combine(Root, Guid.NewGuid().ToString("N")[..8] + "-" + script);
        File.WriteAllText(path, prelude + "\n" + File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", script)));
        return path;
    }

    /// <summary>The shared steps of the games' update runs, the prelude of each "&lt;game&gt;-update.lua".</summary>
    public static string UpdateDriver => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "update-driver.lua"));

    /// <summary>A Lua file with the text <paramref name="lua"/>.</summary>
    public string Lua(string lua)
    {
        var path = Path.Combine(Root, Guid.NewGuid().ToString("N")[..8] + ".lua");
        File.WriteAllText(path, lua);
        return path;
    }

    /// <summary>Runs the player in this process without a window over this content and <paramref name="dataRoot"/>.</summary>
    public PlayerRunResult Headless(string dataRoot, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var status = PlayerMain.Run([.. AppArgs(dataRoot), "--headless", .. args], output, errors);
        return new PlayerRunResult(status, output.ToString(), errors.ToString(), dataRoot);
    }

    /// <summary>Runs the player as a child process in a hidden window on <paramref name="display"/>.</summary>
    public PlayerRunResult Window(string display, string dataRoot, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Corvane.Player.dll"));
        foreach (var a in AppArgs(dataRoot).Concat(["--hidden"]).Concat(args))
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        return new PlayerRunResult(process.ExitCode, output.Result, errors.Result, dataRoot);
    }

    private string[] AppArgs(string dataRoot) => ["--content", Content, "--build-out", BuildOut, "--data-root", dataRoot];


    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
