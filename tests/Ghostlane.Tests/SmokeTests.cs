using Ghostlane.Data;
using Ghostlane.Platform;
using Microsoft.Data.Sqlite;

namespace Ghostlane.Tests;

// The headless program uses the player's folders; these runs point them at a folder of their own.
[Collection(XdgCollection.Name)]
public class SmokeTests
{
    [Theory]
    [InlineData(new[] { "--headless", "--seconds", "1" }, 0)]
    [InlineData(new[] { "--headless", "--offline", "--seconds", "0.5", "--countdown" }, 0)]
    [InlineData(new[] { "--nonsense" }, 2)]
    [InlineData(new[] { "--seconds", "-1" }, 2)]
    [InlineData(new[] { "--server", "ftp://x" }, 2)]
    public void EntryPointRunsHeadlessAndRefusesBadOptions(string[] args, int exitCode)
    {
        using var home = new XdgHome();
        Assert.Equal(exitCode, Ghostlane.Program.Main(args));
    }

    [Fact]
    public void AHeadlessAutoDrivenRunKeepsItsRecordsInThePlayersFoldersAndOnTheEmbeddedServer()
    {
        using var home = new XdgHome();
        Assert.Equal(0, Ghostlane.Program.Main(["--headless", "--autodrive", "--course", "course_01", "--seconds", "45"]));
        var folders = StorageFolders.ForDesktop();
        Assert.StartsWith(home.Root, folders.Preferences);

        // The stored profile, read back by a new game on the same folders.
        using (var host = new HeadlessHost(new HeadlessOptions { Folders = folders }))
        {
            GameRuntime.Current = host.Runtime;
            var records = LocalPrefs.GetIntArray("trackrecord", 0);
            Assert.True(records.Length >= 1 && records[0] > 10000, "course 0's time is stored: " + string.Join(",", records));
            Assert.InRange(LocalPrefs.GetIntArray("trackstar", 0)[0], 2, 3);
            Assert.InRange(LocalPrefs.GetInt("last_stageid", -1), 0, 1);
            var missions = LocalPrefs.GetValue<Ghostlane.Protocol.Wire.MissionData>("missiondata");
            Assert.True(missions is { GamePlay: >= 1, Gold: > 0 }, "the race was counted and paid");
        }

        // The embedded server's own file holds the same record with its run.
        using var db = new SqliteConnection($"Data Source={Path.Combine(folders.Persistent, "server.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "select count(*) from stage_records where track = 0";
        Assert.Equal(1L, (long)cmd.ExecuteScalar()!);
        cmd.CommandText = "select count(*) from cleared_stages";
        Assert.True((long)cmd.ExecuteScalar()! >= 1);
    }
}
