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
    /// (owner read/write only) on first start. A key file that cannot be read as a key is set aside (renamed, so
    /// nothing is lost) and replaced, since a server that will not start over it is worse than sessions that end.
    /// </summary>
    public static byte[] LoadKey(string? keySetting, string keyFile, Action<string> note)
    {
        if (!string.IsNullOrEmpty(keySetting))
            return Convert.FromBase64String(keySetting);
        for (int attempt = 0; ; attempt++)
        {
            if (File.Exists(keyFile))
            {
                if (TryReadKey(keyFile) is { } key)
                    return key;
                string aside = keyFile + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmss", System.Globalization.CultureInfo.InvariantCulture)
                    + "-" + Environment.ProcessId;
                try
                {
                    File.Move(keyFile, aside, overwrite: false);
                    note($"session key file {keyFile} is damaged; set aside as {aside} and a new key made (earlier sessions must log in again)");
                }
                catch (IOException) when (attempt < 3)
                {
                    // Another server starting beside this one moved or replaced it first.
                }
            }
            CreateKeyFile(keyFile);
            if (TryReadKey(keyFile) is { } made)
                return made;
            if (attempt >= 3)
                throw new IOException($"session key file {keyFile} cannot be made");
        }
    }

    static byte[]? TryReadKey(string keyFile)
    {
        string text;
        try
        {
            text = File.ReadAllText(keyFile).Trim();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        var buf = new byte[Math.Max(1, text.Length)];
        return text.Length > 0 && Convert.TryFromBase64String(text, buf, out int n) && n >= 32 ? buf[..n] : null;
    }

    static void CreateKeyFile(string keyFile)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(keyFile));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var key = RandomNumberGenerator.GetBytes(32);
        string temp = keyFile + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..6] + ".tmp";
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
    }

    static string Base64Url(ReadOnlySpan<byte> b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static bool TryFromBase64Url(string s, Span<byte> dest, out int written)
    {
        string b = s.Replace('-', '+').Replace('_', '/');
        b += (b.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        return Convert.TryFromBase64String(b, dest, out written);
    }
}
