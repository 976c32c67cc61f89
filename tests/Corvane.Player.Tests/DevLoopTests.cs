/*
 * Runs the headless player on a background task while the test edits content files, then reads the
 * player's output and errors to see how it reacted. Tests that edit files create their own site,
 * start the player, wait for a line that shows it is ready, save a file and await the exit status.
 * The player's script usually quits by itself once it sees the expected state. The other tests use
 * the shared site, or call the option parser and the syntax check directly.
 */
using Corvane.Content.Build;

namespace Corvane.Player.Tests;

/// <summary>
/// The script author's loop without a window: --open, a save under the content folder reloaded into the
/// running app, a syntax error reported with its file and line while the app goes on, and the exit
/// statuses of --exec runs whose listeners or tasks fail.
/// </summary>
public sealed class DevLoopTests(PlayerSite site) : IClassFixture<PlayerSite>
{
    // Quits once the reloaded counter answers; until then the run goes on.
    private const string QuitWhenEdited = """
        UpdateBeat:Add(function()
          if Counter ~= nil and Counter.Edited ~= nil then
            print("edited says " .. Counter.Edited())
            Engine.Current.Application:Quit()
          end
        end)
        """;

    // Quits once the counter is open again after a trip through the loading page.
    private const string QuitWhenReopened = """
        local seen = {}
        UpdateBeat:Add(function()
          local screen = Home.State().screen
          if seen[#seen] ~= screen then seen[#seen + 1] = screen end
          local trail = table.concat(seen, ",")
          if screen == "app" and trail:find("app,loading,", 1, true) then
            print("screens " .. trail)
            Engine.Current.Application:Quit()
          end
        end)
        """;

    [Fact]
    public async Task A_changed_bundle_of_the_open_app_restarts_it_through_the_loading_page()
    {
        // The test changes content, so it takes a site of its own and the shared one keeps its
        // files.
        using var own = new PlayerSite();
        var (run, output, errors) = Watch(own, QuitWhenReopened);

        // The edit must come after the app has opened; before that there would be no open app to
        // restart.
        WaitFor(() => output.Text.Contains("open: counter"), run, output, errors);
        var coin = Path.Combine(own.Content, "counter", "assets", "counter_game", "coin.image.json");
        File.WriteAllText(coin, File.ReadAllText(coin).Replace("#ffd166", "#ff0000"));

        // Bounds the wait in real time: a run that hangs gives a TimeoutException here instead of
        // blocking the test.
        var status = await run.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Contains(DevLoop.ReloadedPrefix + "counter (1 file installed); restarting counter", output.Text);
        // The script adds a screen only when it differs from the last one, so this trail is the
        // order of changes, however many frames each screen lasted.
        Assert.Contains("screens home,opening,app,loading,home,opening,app", output.Text);
        Assert.True(status == 0, output.Text + errors.Text);
    }

    [Fact]
    public async Task A_saved_main_app_script_without_OnReload_waits_for_the_next_start_and_the_home_screen_stays()
    {
        using var own = new PlayerSite();
        var output = new LockedWriter();
        var errors = new LockedWriter();
        // Prints on every 30th beat whether the home screen is up, which gives the test samples
        // from before and after the save.
        var lua = own.Lua("local n = 0\nUpdateBeat:Add(function() n = n + 1 if n % 30 == 0 then print('home shown: ' .. tostring(Home.IsShown())) end end)");
        // Started without the Watch helper because no app may be open here. The script never
        // quits, so --seconds 15 ends the run.
        var run = Task.Run(() => PlayerMain.Run(
            ["--content", own.Content, "--build-out", own.BuildOut, "--data-root", own.NewDataRoot(), "--headless",
             "--watch", "--seconds", "15", "--exec", lua], output, errors));

        WaitFor(() => output.Text.Contains("home shown: true"), run, output, errors);
        // Appending a Lua comment changes the file's content, which triggers the reload, but not
        // what the script does.
        File.AppendAllText(Path.Combine(own.Content, "mainapp", "lua", "Comm", "Home.lua"), "\n-- saved again\n");
        WaitFor(() => output.Text.Contains(DevLoop.ReloadedPrefix), run, output, errors);
        var status = await run.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Contains(DevLoop.ReloadedPrefix + "mainapp (1 file installed); Comm/Home runs at the next start (no OnReload)", output.Text);
        // Cuts the output at the reload message, so the checks below look only at samples printed
        // after the save.
        var after = output.Text[output.Text.IndexOf(DevLoop.ReloadedPrefix, StringComparison.Ordinal)..];
        Assert.Contains("home shown: true", after);
        Assert.DoesNotContain("home shown: false", after);
        Assert.True(status == 0, output.Text + errors.Text);
    }

    [Fact]
    public async Task A_saved_script_is_rebuilt_and_runs_again_in_the_open_app_and_a_syntax_error_is_reported_while_it_runs_on()
    {
        using var own = new PlayerSite();
        var main = Path.Combine(own.Content, "counter", "lua", "Counter", "Main.lua");
        // Both edits start from this text, so the second save also removes the syntax error of the
        // first.
        var original = File.ReadAllText(main);
        var (run, output, errors) = Watch(own, QuitWhenEdited);

        WaitFor(() => output.Text.Contains("open: counter"), run, output, errors);
        File.WriteAllText(main, original.Replace("return Counter", "local broken = = 1\nreturn Counter"));
        // The broken version must be reported before the good one is saved, or the second save
        // could replace it before the player had seen it.
        WaitFor(() => errors.Text.Contains(DevLoop.FailedPrefix), run, output, errors);
        // Edited is what the waiting script polls for before it quits. OnReload prints whether the
        // table it is given differs from the new Counter, so "true" means the hook received the
        // earlier one.
        File.WriteAllText(main, original.Replace("return Counter", """
            function Counter.Edited() return "yes" end
            function Counter.OnReload(old) print("hook ran, old table kept: " .. tostring(old ~= Counter)) end
            return Counter
            """));

        var status = await run.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Contains($"{main}: syntax error at line {original[..original.IndexOf("return Counter", StringComparison.Ordinal)].Count(c => c == '\n') + 1}: unexpected symbol near '='", errors.Text);
        Assert.Contains(DevLoop.ReloadedPrefix + "counter (1 file installed); ran again: Counter/Main", output.Text);
        Assert.Contains("hook ran, old table kept: true", output.Text);
        Assert.Contains("edited says yes", output.Text);
        // The reported syntax error does not count against the run, which still exits with 0.
        Assert.True(status == 0, output.Text + errors.Text);
    }

    [Fact]
    public void Open_names_only_app_folders()
    {
        // A path that climbs out of the content folder is refused while parsing: no options come
        // back, and the error names the flag.
        var (options, error) = PlayerOptions.Parse(["--open", "../counter"]);

        Assert.Null(options);
        Assert.Contains("--open", error);
    }

    /// <summary>
    /// The same failing listener gives status 1 by default and 0 with --keep-going, but its message
    /// is expected on standard error both times.
    /// </summary>
    [Theory]
    [InlineData("UpdateBeat:Add(function() error('beat failed') end)", "", 1, "beat failed")]
    [InlineData("UpdateBeat:Add(function() error('beat failed') end)", "--keep-going", 0, "beat failed")]
    [InlineData("Task.Start(function() Task.WaitFrames(2) error('task failed') end)", "", 1, "task failed")]
    [InlineData("print('fine')", "", 0, "")]
    public void An_exec_run_fails_on_a_listener_or_task_error_unless_it_keeps_going(string lua, string keepGoing, int status, string error)
    {
        // The flag is spread in only when there is one, so the player is not handed a blank
        // argument.
        string[] args = ["--seconds", "3", "--exec", site.Lua(lua), .. keepGoing.Length > 0 ? new[] { keepGoing } : []];

        var run = site.Headless(site.NewDataRoot(), args);

        Assert.True(status == run.Status, run.Output + run.Errors);
        Assert.Contains(error, run.Errors);
        if (error.Length > 0)
        {
            // The traceback is on standard error too, not only in the log.
            Assert.Contains("stack traceback:", run.Errors);
        }
        if (status == 1)
        {
            Assert.Contains(ExecRunner.ScriptErrorsMessage, run.Errors);
        }
    }

    [Theory]
    [InlineData("return 1 +", "line 1: unexpected symbol near <eof>")]
    [InlineData("local a = 1\nlocal b = = 2", "line 2: unexpected symbol near '='")]
    [InlineData("x = [[never closed", "line 1: unfinished long string")]
    [InlineData("local t = { 1, 2 }\nreturn t", null)]
    public void The_content_build_compiles_scripts_and_names_the_line_of_a_syntax_error(string source, string? problem)
    {
        var found = LuaSyntaxCheck.Problem(System.Text.Encoding.UTF8.GetBytes(source));

        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            // Only the start is compared, so the message may go on after the expected text.
            Assert.StartsWith(problem, found);
        }
    }

    /// <summary>A headless player over <paramref name="own"/> that watches its content, opens the counter and runs <paramref name="lua"/>.</summary>
    private static (Task<int> Run, LockedWriter Output, LockedWriter Errors) Watch(PlayerSite own, string lua)
    {
        var output = new LockedWriter();
        var errors = new LockedWriter();
        // PlayerMain.Run returns only when the run is over, so it goes on another thread and the
        // test can edit files meanwhile. --seconds 90 ends the run if the script never quits.
        var run = Task.Run(() => PlayerMain.Run(
            ["--content", own.Content, "--build-out", own.BuildOut, "--data-root", own.NewDataRoot(), "--headless",
             "--watch", "--open", "counter", "--seconds", "90", "--exec", own.Lua(lua)], output, errors));
        return (run, output, errors);
    }

    /// <summary>
    /// Polls the condition every 50 ms for up to 60 seconds and throws with both outputs if it is
    /// not met.
    /// </summary>
    private static void WaitFor(Func<bool> condition, Task<int> run, LockedWriter output, LockedWriter errors)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!condition())
        {
            // A run that has ended can print nothing more, so waiting stops at once instead of
            // lasting until the deadline.
            if (run.IsCompleted || DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException("the player did not get there\n" + output.Text + "\n" + errors.Text);
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>A text writer that the player's threads write to while the test reads it.</summary>
    private sealed class LockedWriter : StringWriter
    {
        /// <summary>
        /// Guards the text buffer, which is not safe to read while another thread appends to it.
        /// </summary>
        private readonly object _gate = new();

        /// <summary>
        /// Copies the text so far under the lock, so a test can search it while the player goes on
        /// writing.
        /// </summary>
        public string Text
        {
            get
            {
                lock (_gate)
                {
                    return ToString();
                }
            }
        }

        public override void Write(char value)
        {
            lock (_gate)
            {
                base.Write(value);
            }
        }

        public override void Write(string? value)
        {
            lock (_gate)
            {
                base.Write(value);
            }
        }

        /// <summary>
        /// Holding the lock for the whole call keeps a line and its newline together. The lock is
        /// reentrant, so the base method may call the Write overrides on the same thread without
        /// blocking.
        /// </summary>
        public override void WriteLine(string? value)
        {
            lock (_gate)
            {
                base.WriteLine(value);
            }
        }
    }
}
