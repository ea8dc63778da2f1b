using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Ghostlane.Server.Service;

/// <summary>
/// Session tokens: the account id and an expiry, signed with the server's key (HMAC-SHA256), so checking one needs no
/// database read. The key is a setting, or a random key kept in a file readable by the server's user only.
/// </summary>
public sealed class SessionTokens
{
    const int PayloadLength = 12;
    const int MacLength = 16;
    readonly byte[] m_Key;
    readonly TimeProvider m_Clock;

    public SessionTokens(byte[] key, TimeProvider clock)
    {
        if (key.Length < 32)
            throw new ArgumentException("the session key needs at least 32 bytes");
        m_Key = key;
        m_Clock = clock;
    }

    /// <summary>How long a token stays valid.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(30);

    /// <summary>A new token for the account.</summary>
    public string Issue(int accountId)
    {
        Span<byte> buf = stackalloc byte[PayloadLength + MacLength];
        BinaryPrimitives.WriteInt32BigEndian(buf, accountId);
        BinaryPrimitives.WriteInt64BigEndian(buf[4..], (m_Clock.GetUtcNow() + Lifetime).ToUnixTimeSeconds());
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(m_Key, buf[..PayloadLength], mac);
        mac[..MacLength].CopyTo(buf[PayloadLength..]);
        return Base64Url(buf);
    }

    /// <summary>The account of a genuine, unexpired token, or null.</summary>
    public int? Verify(string token)
    {
        Span<byte> buf = stackalloc byte[64];
        if (token.Length > 40 || !TryFromBase64Url(token, buf, out int n) || n != PayloadLength + MacLength)
            return null;
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(m_Key, buf[..PayloadLength], mac);
        if (!CryptographicOperations.FixedTimeEquals(mac[..MacLength], buf.Slice(PayloadLength, MacLength)))
            return null;
        long expires = BinaryPrimitives.ReadInt64BigEndian(buf[4..]);
        if (expires <= m_Clock.GetUtcNow().ToUnixTimeSeconds())
            return null;
        return BinaryPrimitives.ReadInt32BigEndian(buf);
    }

    /// <summary>
    /// The key from the setting (Base64), else from the key file, which is created with a fresh random key
    /// (owner read/write only) on first start.
    /// </summary>
    public static byte[] LoadKey(string? keySetting, string keyFile)
    {
        if (!string.IsNullOrEmpty(keySetting))
            return Convert.FromBase64String(keySetting);
        if (File.Exists(keyFile))
            return Convert.FromBase64String(File.ReadAllText(keyFile).Trim());
        var folder = Path.GetDirectoryName(Path.GetFullPath(keyFile));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var key = RandomNumberGenerator.GetBytes(32);
        string temp = keyFile + "." + Environment.ProcessId + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options))
        using (var w = new StreamWriter(f))
            w.Write(Convert.ToBase64String(key));
        try
        {
            // Two servers starting at once must end up with the same key: the first rename wins.
            File.Move(temp, keyFile, overwrite: false);
        }
        catch (IOException)
        {
            File.Delete(temp);
        }
        return Convert.FromBase64String(File.ReadAllText(keyFile).Trim());
    }

    static string Base64Url(ReadOnlySpan<byte> b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static bool TryFromBase64Url(string s, Span<byte> dest, out int written)
    {
        string b = s.Replace('-', '+').Replace('_', '/');
        b += (b.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        return Convert.TryFromBase64String(b, dest, out written);
    }
}
