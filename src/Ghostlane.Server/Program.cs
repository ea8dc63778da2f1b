/*
 * Runs the server from the command line: help exits with 0, bad settings with 2, otherwise it
 * serves until shut down.
 */
using Ghostlane.Server;

if (args.Any(a => a is "--help" or "-h" or "-?"))
{
    Console.Write(GameServerOptions.Usage());
    return 0;
}
GameServerOptions options;
try
{
    options = GameServerOptions.FromArgs(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("Ghostlane.Server: " + e.Message);
    Console.Error.WriteLine("try --help");
    return 2;
}
var app = await GameServer.BuildAsync(options);
await app.RunAsync();
return 0;
