using System.Runtime.CompilerServices;
using Ghostlane.Platform;

namespace Ghostlane.Net;

/// <summary>Picks each runtime's server before its loop starts: --offline none, --server the given address, else the embedded one.</summary>
public static class ServerConnection
{
    static readonly ConditionalWeakTable<GameRuntime, string> s_Address = new();
    static readonly ConditionalWeakTable<GameRuntime, Task<string>> s_Starting = new();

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
            // The runtime's own data folder holds the server's file. It starts beside the first frames; the login waits for it.
            GameRuntime.Current = runtime;
            s_Starting.AddOrUpdate(runtime, EmbeddedServer.StartInBackground(RuntimeStorage.Current.Folders.Persistent, runtime.Logs));
            return;
        }
        s_Address.AddOrUpdate(runtime, address);
    }

    /// <summary>The base address chosen for the runtime ("" for offline play), or none when the program chose nothing or the
    /// embedded server is still starting (see <see cref="StartingFor"/>).</summary>
    public static string? AddressFor(GameRuntime? runtime)
    {
        if (runtime == null) return null;
        if (s_Address.TryGetValue(runtime, out var a)) return a;
        return s_Starting.TryGetValue(runtime, out var t) && t.IsCompletedSuccessfully ? t.Result : null;
    }

    /// <summary>The embedded server's start for the runtime, while the program chose it; its result is the base address ("" if it failed).</summary>
    public static Task<string>? StartingFor(GameRuntime? runtime)
        => runtime != null && s_Starting.TryGetValue(runtime, out var t) ? t : null;
}
