/*
 * Checks how SessionTokens.LoadKey treats its key file: a usable one is read back unchanged, a
 * damaged one is moved aside and replaced with a note. The tests work on real files in a temporary
 * folder and call LoadKey twice on the same path, the second call standing for the next server
 * start.
 */
using Ghostlane.Server.Service;

namespace Ghostlane.Server.Tests;

public sealed class SessionKeyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so every case gets its own folder, made in the
    /// constructor and deleted in Dispose.
    /// </summary>
    readonly string m_Folder = Path.Combine(Path.GetTempPath(), "ghostlane-key-" + Guid.NewGuid().ToString("N")[..8]);

    public SessionKeyTests() => Directory.CreateDirectory(m_Folder);

    public void Dispose() => Directory.Delete(m_Folder, true);

    public static TheoryData<string, byte[]> DamagedKeys() => new()
    {
        { "empty", [] },
        { "blank lines", "\n\n  \n"u8.ToArray() },
        { "not base64", "this is not base64 at all!"u8.ToArray() },
        { "too short", System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[8])) },
        { "binary garbage", [0xFF, 0x00, 0xFE, 0x12, 0x80, 0x7F] },
    };

    [Theory]
    [MemberData(nameof(DamagedKeys))]
    public void ADamagedKeyFileIsSetAsideAndANewKeyMadeWithALogLine(string label, byte[] content)
    {
        string file = Path.Combine(m_Folder, "server-token.key");
        File.WriteAllBytes(file, content);
        var notes = new List<string>();

        var key = SessionTokens.LoadKey(null, file, notes.Add);

        Assert.True(key.Length >= 32, label);
        // The file must hold the very key that was returned, as base64 text; otherwise sessions
        // would not survive a restart.
        Assert.Equal(key, Convert.FromBase64String(File.ReadAllText(file).Trim()));
        var aside = Assert.Single(Directory.GetFiles(m_Folder, "server-token.key.damaged*"));
        // The damaged content is preserved byte for byte under the new name.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(notes, n => n.Contains("set aside", StringComparison.Ordinal));
        // The new key is kept: the next start reads it back without another note.
        notes.Clear();
        Assert.Equal(key, SessionTokens.LoadKey(null, file, notes.Add));
        Assert.Empty(notes);
    }

    [Fact]
    public void AGoodKeyFileIsReadAsItIs()
    {
        string file = Path.Combine(m_Folder, "k");
        // No file exists yet, so the first call creates the key and the second must read the same
        // one.
        var first = SessionTokens.LoadKey(null, file, _ => { });
        Assert.Equal(first, SessionTokens.LoadKey(null, file, _ => { }));
        Assert.Empty(Directory.GetFiles(m_Folder, "*.damaged*"));
    }
}
