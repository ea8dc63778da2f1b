namespace Ghostlane.Platform;

/// <summary>How form posts leave the process: real HTTP by default, or a scripted stand-in for tests.</summary>
public interface IHttpTransport
{
    /// <summary>Posts the fields in order as a URL-encoded UTF-8 form; the reply body, or "" for any failure or error status.</summary>
    Task<string> PostFormAsync(string url, IReadOnlyList<(string Key, string Value)> fields, string? bearer);
}
