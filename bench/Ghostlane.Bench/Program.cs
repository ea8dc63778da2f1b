using Ghostlane.Bench;

// One command per file; this only picks it.
var commands = new Dictionary<string, Func<string[], Task<int>>>(StringComparer.Ordinal)
{
    ["server"] = ServerBench.RunAsync,
};
if (args.Length == 0 || !commands.TryGetValue(args[0], out var command))
{
    Console.Error.WriteLine("usage: Ghostlane.Bench <" + string.Join("|", commands.Keys) + "> [options]");
    return 2;
}
return await command(args[1..]);
