using Corvane.Fuzz;

// Corvane.Fuzz TARGET                 read inputs from the fuzzer (afl-fuzz through SharpFuzz)
// Corvane.Fuzz TARGET --replay PATH.. run files (or every file of folders) once each and report findings
// Corvane.Fuzz --list                 the targets
if (args is ["--list"])
{
    foreach (var name in FuzzTargets.Names)
    {
        Console.WriteLine(name);
    }
    return 0;
}
if (args.Length == 0 || !FuzzTargets.Names.Contains(args[0]))
{
    Console.Error.WriteLine("usage: Corvane.Fuzz TARGET [--replay PATH...] | --list; targets: " + string.Join(", ", FuzzTargets.Names));
    return 2;
}
if (args is [_, "--replay", .. var paths])
{
    using var targets = new FuzzTargets();
    return Replay.Run(targets.All[args[0]], paths, Console.Out);
}
// Instrumented code may run only once the fuzzer's loop has set up its coverage map: the targets are made
// inside it, on the first input.
FuzzTargets? made = null;
SharpFuzz.Fuzzer.Run(stream =>
{
    made ??= new FuzzTargets();
    using var buffer = new MemoryStream();
    stream.CopyTo(buffer);
    made.All[args[0]](buffer.ToArray());
});
return 0;
