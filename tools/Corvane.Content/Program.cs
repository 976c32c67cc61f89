using Corvane.Content.Serve;

// Each command lives in its own class; this file only picks one.
return args.FirstOrDefault() switch
{
    "serve" => await ServeCommand.RunAsync(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Corvane.Content <command> ...");
    Console.Error.WriteLine("  " + ServeCommand.Usage);
    return 2;
}
