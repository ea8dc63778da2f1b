using Ghostlane.Server;

GameServerOptions options;
try
{
    options = GameServerOptions.FromArgs(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: Ghostlane.Server [--urls URL] [--db PATH|CONNECTION] [--base-path /talvioprenka] [--data FOLDER] [--log-format json|text]");
    return 2;
}
var app = await GameServer.BuildAsync(options);
await app.RunAsync();
return 0;
