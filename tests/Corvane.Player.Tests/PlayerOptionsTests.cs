/*
 * Checks the player's command line at two levels. The first tests call PlayerOptions.Parse and
 * look at the pair it returns, either options or an error text. The others call PlayerMain.Run in
 * this process, with string writers in place of the console, and check the exit status it returns
 * and what it printed or wrote to disk.
 */
namespace Corvane.Player.Tests;

public sealed class PlayerOptionsTests
{
    /// <summary>
    /// The second value of each row is text the error must contain, so a refusal has to name the
    /// switch at fault.
    /// </summary>
    [Theory]
    [InlineData("--fresh --data-root x", "--fresh")]
    [InlineData("--offline --device tablet", "--offline")]
    [InlineData("--demo --exec a.lua", "--demo")]
    [InlineData("--exec", "--exec needs a value")]
    [InlineData("--bare", "--bare")]
    [InlineData("--keep-going", "--keep-going")]
    [InlineData("--watch --no-build", "--watch")]
    [InlineData("--demo --open counter", "--demo")]
    [InlineData("--headless --screenshot x.png", "--screenshot")]
    [InlineData("--headless --frame-times f.txt", "--frame-times")]
    public void Switches_that_contradict_each_other_are_refused(string line, string named)
    {
        var (options, error) = PlayerOptions.Parse(line.Split(' '));

        Assert.Null(options);
        Assert.Contains(named, error);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("--mute", false)]
    public void Sound_is_on_unless_muted(string line, bool audio)
    {
        // Splitting "" on a space gives one empty string, which would reach the parser as an
        // argument; removing empty entries makes that row a truly empty command line.
        var (options, _) = PlayerOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(audio, options!.Audio);
    }

    [Fact]
    public void Offline_picks_the_no_network_profile()
    {
        var (options, _) = PlayerOptions.Parse(["--offline"]);

        Assert.Equal(PlayerOptions.OfflineDevice, options!.DeviceOrDefault);
    }

    [Fact]
    public void An_exec_file_that_does_not_exist_is_a_bad_command_line()
    {
        var errors = new StringWriter();

        // Status 2 stands for a bad command line, apart from the 1 that an unusable data root
        // gives.
        Assert.Equal(2, PlayerMain.Run(["--exec", "/no/such/file.lua"], TextWriter.Null, errors));
        Assert.Contains("/no/such/file.lua", errors.ToString());
    }

    [Theory]
    [InlineData("file")]
    [InlineData("/proc/corvane-data")]
    public void A_data_root_that_cannot_be_written_fails_with_its_name_and_status_1(string root)
    {
        // GetTempFileName also creates the file, so a data root at this path collides with an
        // existing file. The row says "file" because the path is known only at run time.
        var file = Path.GetTempFileName();
        try
        {
            var dataRoot = root == "file" ? file : root;
            var errors = new StringWriter();

            Assert.Equal(1, PlayerMain.Run(["--headless", "--offline", "--frames", "1", "--data-root", dataRoot], TextWriter.Null, errors));
            Assert.Contains($"the data root {dataRoot} cannot be used", errors.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_annotations_describe_the_shells_classes_for_editors()
    {
        var folder = Directory.CreateTempSubdirectory("corvane-annotations-").FullName;
        try
        {
            Assert.Equal(0, PlayerMain.Run(["--annotations", folder], TextWriter.Null, TextWriter.Null));

            var corvane = File.ReadAllText(Path.Combine(folder, "Corvane.lua"));
            Assert.Contains("---@class Corvane.LuaManager", corvane);
            Assert.Contains("---@class AppUpdateAndDownloader", File.ReadAllText(Path.Combine(folder, "_G.lua")));
            Assert.Contains("---@class SQLiteExtension.SQLite", File.ReadAllText(Path.Combine(folder, "SQLiteExtension.lua")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
