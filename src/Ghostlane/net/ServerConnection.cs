using System.Runtime.CompilerServices;
using Ghostlane.Platform;

namespace Ghostlane.Net;

/// <summary>Picks each runtime's server before its loop starts: --offline none, --server the given address, else the embedded one.</summary>
public static class ServerConnection
{
    static readonly ConditionalWeakTable<GameRuntime, string> s_Address = new();

#pragma warning disable CA2255 // The program's hook is filled when the game assembly loads, so Program needs no edit for it.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Program.BeforeRun += Connect;

    /// <summary>Chooses the server for the runtime; its controller then runs the start-up sequence against it ("" = offline).</summary>
    public static void Connect(GameOptions options, GameRuntime runtime)
    {
        string address;
        if (options.Offline)
            address = "";
        else if (!string.IsNullOrEmpty(options.ServerUrl))
            address = options.ServerUrl.TrimEnd('/');
        else
        {
            // The runtime's own data folder holds the server's file; the program is about to run this runtime anyway.
            GameRuntime.Current = runtime;
            address = EmbeddedServer.Start(RuntimeStorage.Current.Folders.Persistent);
        }
        s_Address.AddOrUpdate(runtime, address);
    }

    /// <summary>The base address chosen for the runtime ("" for offline play), or none when the program chose nothing.</summary>
    public static string? AddressFor(GameRuntime? runtime)
        => runtime != null && s_Address.TryGetValue(runtime, out var a) ? a : null;
}
