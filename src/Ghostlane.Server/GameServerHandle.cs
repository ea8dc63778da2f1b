using Microsoft.AspNetCore.Builder;

namespace Ghostlane.Server;

/// <summary>A running game server: where it listens, and how to stop it.</summary>
public sealed class GameServerHandle : IAsyncDisposable
{
    readonly WebApplication m_App;

    internal GameServerHandle(WebApplication app, string address, string basePath)
    {
        m_App = app;
        Address = address.TrimEnd('/');
        BaseAddress = Address + "/" + basePath.Trim().Trim('/');
        BaseAddress = BaseAddress.TrimEnd('/');
    }

    /// <summary>The bound address, such as "http://127.0.0.1:41234".</summary>
    public string Address { get; }

    /// <summary>The game's base address: the bound address and the base path.</summary>
    public string BaseAddress { get; }

    public async Task StopAsync()
    {
        await m_App.StopAsync();
        await m_App.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
