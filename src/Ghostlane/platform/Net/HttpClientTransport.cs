using System.Net.Http.Headers;

namespace Ghostlane.Platform;

/// <summary>Form posts over one shared <see cref="HttpClient"/> with a long timeout; no failure ever escapes.</summary>
public sealed class HttpClientTransport : IHttpTransport
{
    /// <summary>A transfer that takes longer than this ends as a failure.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Largest reply body read; a larger one fails like a lost transfer (real replies are at most a few hundred kilobytes).</summary>
    public const int MaxReplyBytes = 16 << 20;

    static readonly HttpClient s_Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout,
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    public async Task<string> PostFormAsync(string url, IReadOnlyList<(string Key, string Value)> fields, string? bearer)
    {
        try
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, url)
            {
                Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))),
            };
            if (!string.IsNullOrEmpty(bearer))
                req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            using var res = await s_Client.SendAsync(req).ConfigureAwait(false);
            // A refusal carries an empty body anyway; an error page must not be applied either.
            if (!res.IsSuccessStatusCode)
                return "";
            return await res.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException or IOException)
        {
            return "";
        }
    }
}
