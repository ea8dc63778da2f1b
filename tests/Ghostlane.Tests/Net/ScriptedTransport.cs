using Ghostlane.Platform;

namespace Ghostlane.Tests.Net;

/// <summary>Answers every post with a fixed body and remembers what was sent.</summary>
public sealed class ScriptedTransport(string body) : IHttpTransport
{
    public readonly List<(string Url, (string Key, string Value)[] Fields, string? Bearer)> Sent = new();

    public string Body { get; set; } = body;

    public Task<string> PostFormAsync(string url, IReadOnlyList<(string Key, string Value)> fields, string? bearer)
    {
        lock (Sent)
            Sent.Add((url, fields.ToArray(), bearer));
        return Task.FromResult(Body);
    }
}
