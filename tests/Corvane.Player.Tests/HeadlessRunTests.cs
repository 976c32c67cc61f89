/*
 * Calls the player's entry point in process with string writers and checks the exit status and the
 * summary text.
 */
namespace Corvane.Player.Tests;

/// <summary>The runs without a window that need no content: the demo scene and the bare engine, through the player's one loop.</summary>
public sealed class HeadlessRunTests
{
    /// <summary>
    /// Headless time counts 60 frames a second, so 0.5 seconds gives 30 frames. With no length
    /// given, the demo runs 180 frames and the bare engine 1.
    /// </summary>
    [Theory]
    [InlineData("--demo --headless --frames 5", "headless: 5 frames")]
    [InlineData("--demo --headless --seconds 0.5", "headless: 30 frames")]
    [InlineData("--demo --headless --platform desktop", "headless: 180 frames")]
    [InlineData("--bare --headless", "bare: 1 empty frames")]
    [InlineData("--bare --headless --frames 4", "bare: 4 empty frames")]
    public void A_run_lasts_the_frames_asked_or_its_default_and_ends_with_its_summary(string line, string summary)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // The line is split at every space, so an argument in these cases cannot contain one.
        var status = PlayerMain.Run(line.Split(' '), output, errors);

        Assert.True(status == 0, output + "\n" + errors);
        Assert.Contains(summary, output.ToString());
    }

    [Fact]
    public void The_headless_demo_reports_its_scene_and_the_phone_over_it()
    {
        var output = new StringWriter();

        Assert.Equal(0, PlayerMain.Run(["--demo", "--headless", "--frames", "3", "--size", "tablet"], output, TextWriter.Null));

        var text = output.ToString();
        // The tablet size must reach the scene's screen, here 768 wide and 1024 high.
        Assert.Contains("  screen 768x1024", text);
        Assert.Matches(@"\d+ renderers sorted for the camera", text);
        Assert.Contains("simulated phone 'android-test'", text);
    }
}
