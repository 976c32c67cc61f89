using Corvane.Player;

var (options, error) = PlayerOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(PlayerOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(PlayerOptions.Usage);
    return 0;
}
return options.Headless ? PlayerRun.Headless(options) : PlayerRun.Window(options);
