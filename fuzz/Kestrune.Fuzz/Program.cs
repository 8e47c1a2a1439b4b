using Kestrune.Fuzz;
using SharpFuzz;

// Kestrune.Fuzz TARGET          run under afl-fuzz (tools/fuzz.sh starts it so)
// Kestrune.Fuzz TARGET FILE...  feed the files to the target and say how each was taken
// Kestrune.Fuzz --list          the targets, the file each reads and its refusals
if (args.Length == 0 || args[0] is "--list" or "--help")
{
    foreach (var t in FuzzTargets.All) Console.WriteLine($"{t.Name,-11} {t.Reads,-16} refuses by: {t.Refusals}");
    return args.Length == 0 ? 2 : 0;
}
var target = FuzzTargets.Find(args[0]);
if (target is null)
{
    Console.Error.WriteLine($"unknown target '{args[0]}' (--list names them)");
    return 2;
}
if (args.Length == 1)
{
    Fuzzer.OutOfProcess.Run(stream =>
    {
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        target.Run(bytes.ToArray());
    });
    return 0;
}
var faults = 0;
foreach (var file in args[1..])
{
    var input = File.ReadAllBytes(file);
    try { Console.WriteLine($"{file}: {target.Run(input)}"); }
    catch (Exception e)
    {
        faults++;
        Console.WriteLine($"{file}: FAULT {e}");
    }
}
return faults == 0 ? 0 : 1;
