/*
 * A Scenario bundles the old files, the new files and the action that starts the operation;
 * Prepare installs the old set and publishes the new one on a fresh host. The test first runs the
 * scenario undisturbed, with a counting hook on ContentFiles, to learn how many file operations
 * there are. It then repeats the scenario once per operation with a hook that throws, restarts the
 * host, classifies what is installed and runs the scenario again.
 */
using Xunit.Abstractions;

namespace Corvane.Shell.Tests.Update;

/// <summary>
/// Kills the app at every file operation of an update and of a sub-app install in turn, launches it
/// again and checks that the installed content is the whole old set or the whole new set, then that the
/// next healthy run completes.
/// </summary>
public sealed class CrashPointTests(ITestOutputHelper output)
{
    private sealed class Killed(string at) : Exception("killed before " + at);

    public enum Operation
    {
        MainAppUpdate,
        SubAppInstall,
    }

    /// <summary>
    /// Run only starts the operation; the caller has to wait for the callback that ends it.
    /// </summary>
    private sealed record Scenario(string App, Dictionary<string, byte[]> Old, Dictionary<string, byte[]> New, Action<UpdateHost> Run);

    private static Scenario Of(Operation operation)
    {
        if (operation == Operation.MainAppUpdate)
        {
            var old = UpdateHost.Files("mainapp", 4, edition: 1);
            // The sets differ in count as well as in edition, so a mixture can be told from
            // either.
            var fresh = UpdateHost.Files("mainapp", 5, edition: 2);
            return new Scenario("mainapp", old, fresh, t => t.Store.UpdateGame("mainapp", -1));
        }
        var oldGame = UpdateHost.Files("game", 3, edition: 1);
        var newGame = UpdateHost.Files("game", 4, edition: 2);
        newGame["lua/lua_game.vexa"] = "game scripts, edition 2"u8.ToArray();
        return new Scenario("game", oldGame, newGame, t => t.Store.DownloadSonApp("game", 1));
    }

    private static UpdateHost Prepare(Scenario s)
    {
        var t = new UpdateHost();
        t.Install(s.App, s.Old);
        t.Publish(s.App, s.App == "mainapp" ? 0 : 1, s.New);
        return t;
    }

    [Theory]
    [InlineData(Operation.MainAppUpdate)]
    [InlineData(Operation.SubAppInstall)]
    public void A_kill_at_any_file_operation_leaves_the_old_set_or_the_new_set_and_the_next_run_completes(Operation operation)
    {
        var scenario = Of(operation);
        int points;
        using (var t = Prepare(scenario))
        {
            var count = 0;
            // Interlocked keeps the count right even if operations come from several threads.
            ContentFiles.Of(t.Engine).BeforeOperation = (_, _) => Interlocked.Increment(ref count);
            scenario.Run(t);
            Assert.True(t.Wait(() => t.Calls.Contains("C:" + scenario.App)));
            Assert.Equal("new", t.InstalledSet(scenario.App, scenario.Old, scenario.New));
            points = count;
        }
        // A count near zero would mean that the hook is not reached and the loop below proves
        // nothing; the upper bound limits how many times the scenario is repeated.
        Assert.InRange(points, 10, 200);

        var outcomes = new List<string>();
        for (var n = 1; n <= points; n++)
        {
            using var t = Prepare(scenario);
            var seen = 0;
            ContentFiles.Of(t.Engine).BeforeOperation = (op, path) =>
            {
                // The comparison is >= and not ==, so after the nth operation all later ones fail
                // too, as nothing more reaches the disk from a dead process.
                if (Interlocked.Increment(ref seen) >= n)
                {
                    throw new Killed(op + " " + path);
                }
            };
            scenario.Run(t);
            Assert.True(t.Wait(() => Volatile.Read(ref seen) >= n));
            t.Host.StepFrames(3);
            t.Restart();
            var state = t.InstalledSet(scenario.App, scenario.Old, scenario.New);
            outcomes.Add(state);
            Assert.True(state is "old" or "new", $"killed at operation {n} of {points}: {state}");

            // The calls of the killed run are cleared, so that the completion waited for below can
            // only come from the new run.
            t.Calls.Clear();
            scenario.Run(t);
            // Finished from the journal at the launch, an update finds nothing left to do.
            Assert.True(t.Wait(() => t.Calls.Contains("C:" + scenario.App) || t.Calls.Contains("N")), $"after a kill at operation {n}: {string.Join(" ", t.Calls)}");
            Assert.DoesNotContain("F:" + scenario.App, t.Calls);
            Assert.Equal("new", t.InstalledSet(scenario.App, scenario.Old, scenario.New));
        }
        // Both sides of the commit are reached.
        Assert.Contains("old", outcomes);
        Assert.Contains("new", outcomes);
        // The 0 is a fixed text: any other state would have failed the assertion in the loop.
        output.WriteLine($"{operation}: {points} crash points, {outcomes.Count(o => o == "old")} left the old set, {outcomes.Count(o => o == "new")} the new set, 0 mixed");
    }
}
