/*
 * Runs sprite-touch.lua once in a headless player and judges the run only by its exit status and
 * its log. The script drives the touches, so nothing here waits on single steps.
 */
namespace Corvane.Player.Tests;

/// <summary>The touch components driven inside the running app by a scripted finger.</summary>
public sealed class TouchRunTests(PlayerSite site) : IClassFixture<PlayerSite>
{
    [Fact]
    public void A_scripted_finger_drags_a_piece_onto_its_bin_pages_the_view_and_taps_back()
    {
        var run = site.Headless(site.NewDataRoot(), "--seconds", "40", "--exec", site.Script("sprite-touch.lua", "TOUCH_QUIT = true"));

        Assert.True(run.Status == 0, run.Output + run.Errors);
        // Keeps what follows "touch phase " (12 characters) on each matching line, so the
        // comparison below catches a missing, repeated or reordered phase.
        var phases = run.Log.Split('\n').Where(l => l.Contains("touch phase ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("touch phase ", StringComparison.Ordinal) + 12)..].Trim()).ToArray();
        Assert.Equal(["settle", "press", "drag", "hover", "drop", "press-page", "swipe", "paged", "back"], phases);
        Assert.Contains("touch dropped on Bin", run.Log);
        Assert.Contains("touch page 1", run.Log);
        Assert.Contains("page 1 of 3", run.Log);
        Assert.Contains("touch back action", run.Log);
        Assert.DoesNotContain("[Error]", run.Log);
    }
}
