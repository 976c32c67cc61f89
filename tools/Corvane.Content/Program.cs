using Corvane.Content.Serve;

// Each command lives in its own class; this file only picks one.
return args.FirstOrDefault() switch
{
    "build" => Corvane.Content.Build.BuildCommand.Run(args[1..]),
    "verify" => Corvane.Content.Verify.VerifyCommand.Run(args[1..]),
    "serve" => await ServeCommand.RunAsync(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Corvane.Content <command> ...");
    Console.Error.WriteLine("  " + Corvane.Content.Build.BuildOptions.Usage);
    Console.Error.WriteLine("  " + Corvane.Content.Verify.VerifyCommand.Usage);
    Console.Error.WriteLine("  " + ServeCommand.Usage);
    return 2;
}
