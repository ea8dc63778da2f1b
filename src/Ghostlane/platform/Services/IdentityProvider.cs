using System.Text.Json;

namespace Ghostlane.Platform;

/// <summary>
/// The desktop's stand-in of a games-services sign-in. It signs in only when a setting names an identity: the
/// environment variable GHOSTLANE_SOCIAL_IDENTITY ("id:name") or a file "identity.json" ({"id":…,"name":…}) in the
/// preferences folder. Without one every attempt fails, as a cancelled sign-in would.
/// </summary>
public sealed class IdentityProvider
{
    public const string EnvironmentVariable = "GHOSTLANE_SOCIAL_IDENTITY";
    public const string FileName = "identity.json";

    private readonly List<(double At, Action<SocialIdentity?> Done)> m_Pending = new();

    /// <summary>Real seconds an attempt takes.</summary>
    public float AttemptSeconds { get; set; } = 0.5f;

    /// <summary>Set by tests (or a host) instead of the environment and file.</summary>
    public SocialIdentity? Configured { get; set; }

    /// <summary>Where the identity file is read from; none = only the environment.</summary>
    public string? Folder { get; set; }

    public int Attempts { get; private set; }

    /// <summary>Starts a sign-in; <paramref name="done"/> gets the user, or none for a failed attempt.</summary>
    public void Authenticate(double now, Action<SocialIdentity?> done)
    {
        Attempts++;
        m_Pending.Add((now + AttemptSeconds, done));
    }

    public void Update(double now)
    {
        for (var i = 0; i < m_Pending.Count; i++)
        {
            if (m_Pending[i].At > now) continue;
            var done = m_Pending[i].Done;
            m_Pending.RemoveAt(i--);
            done(Resolve());
        }
    }

    /// <summary>The identity the settings name, or none.</summary>
    public SocialIdentity? Resolve()
    {
        if (Configured != null) return Configured;
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            var colon = env.IndexOf(':');
            var id = (colon < 0 ? env : env[..colon]).Trim();
            var name = colon < 0 ? id : env[(colon + 1)..].Trim();
            if (id.Length > 0) return new SocialIdentity(id, name.Length > 0 ? name : id);
        }
        if (Folder == null) return null;
        var path = Path.Combine(Folder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var id = root.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()!.Trim() : "";
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()!.Trim() : "";
            return id.Length > 0 ? new SocialIdentity(id, name.Length > 0 ? name : id) : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn("sign-in identity file unreadable: " + e.Message);
            return null;
        }
    }
}
