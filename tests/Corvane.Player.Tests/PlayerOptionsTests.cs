namespace Corvane.Player.Tests;

public sealed class PlayerOptionsTests
{
    [Theory]
    [InlineData("--fresh --data-root x", "--fresh")]
    [InlineData("--offline --device tablet", "--offline")]
    [InlineData("--demo --exec a.lua", "--demo")]
    [InlineData("--exec", "--exec needs a value")]
    [InlineData("--bare", "--bare")]
    public void Switches_that_contradict_each_other_are_refused(string line, string named)
    {
        var (options, error) = PlayerOptions.Parse(line.Split(' '));

        Assert.Null(options);
        Assert.Contains(named, error);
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

        Assert.Equal(2, PlayerMain.Run(["--exec", "/no/such/file.lua"], TextWriter.Null, errors));
        Assert.Contains("/no/such/file.lua", errors.ToString());
    }
}
