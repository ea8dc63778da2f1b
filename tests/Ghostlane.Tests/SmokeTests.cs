/*
 * Runs the program's entry point inside the test process and checks its exit status, its output
 * and what it stores. Runs that touch the player's folders first create an XdgHome, then call
 * Main, and may afterwards open the same folders to read the results. The option tests stop
 * earlier, at GameOptions.Invoke or Parse, and the last one compares the README with the option
 * names.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Tests.Data;
using Microsoft.Data.Sqlite;

namespace Ghostlane.Tests;

// The headless program uses the player's folders; these runs point them at a folder of their own.
[Collection(XdgCollection.Name)]
public class SmokeTests
{
    /// <summary>
    /// Status 0 is a finished run and 2 a refused command line. The refusals cover an unknown
    /// option, bad values, a missing value, and a course given as a path, even one that ends in a
    /// real course's name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--seconds", "1" }, 0)]
    [InlineData(new[] { "--headless", "--offline", "--seconds", "0.5", "--countdown" }, 0)]
    [InlineData(new[] { "--nonsense" }, 2)]
    [InlineData(new[] { "--seconds", "-1" }, 2)]
    [InlineData(new[] { "--seconds", "x" }, 2)]
    [InlineData(new[] { "--server", "ftp://x" }, 2)]
    [InlineData(new[] { "--headless", "--course", "course_99" }, 2)]
    [InlineData(new[] { "--headless", "--course", "../scenes/course_01" }, 2)]
    [InlineData(new[] { "--course" }, 2)]
    public void EntryPointRunsHeadlessAndRefusesBadOptions(string[] args, int exitCode)
    {
        using var home = new XdgHome();
        Assert.Equal(exitCode, Ghostlane.Program.Main(args));
    }

    [Fact]
    public void AHeadlessAutoDrivenRunKeepsItsRecordsInThePlayersFoldersAndOnTheEmbeddedServer()
    {
        using var home = new XdgHome();
        Assert.Equal(0, Ghostlane.Program.Main(["--headless", "--autodrive", "--course", "course_01", "--seconds", "60"]));
        var folders = StorageFolders.ForDesktop();
        // Proves the redirection took hold before anything is read, so the checks below cannot be
        // looking at the real player's folders.
        Assert.StartsWith(home.Root, folders.Preferences);

        // The stored profile, read back by a new game on the same folders.
        using (var host = new HeadlessHost(new HeadlessOptions { Folders = folders }))
        {
            // LocalPrefs is called statically, so this host's runtime is made current first. No
            // scene is built, so the values come from storage and not from new play.
            GameRuntime.Current = host.Runtime;
            var records = LocalPrefs.GetIntArray("trackrecord", 0);
            Assert.True(records.Length >= 1 && records[0] > 10000, "course 0's time is stored: " + string.Join(",", records));
            Assert.InRange(LocalPrefs.GetIntArray("trackstar", 0)[0], 2, 3);
            // The default of -1 lies outside the range, so a value that was never stored fails.
            Assert.InRange(LocalPrefs.GetInt("last_stageid", -1), 0, 1);
            var missions = LocalPrefs.GetValue<Ghostlane.Protocol.Wire.MissionData>("missiondata");
            Assert.True(missions is { GamePlay: >= 1, Gold: > 0 }, "the race was counted and paid");
        }

        // The embedded server's own file holds the same record with its run.
        using var db = new SqliteConnection($"Data Source={Path.Combine(folders.Persistent, "server.db")};Mode=ReadOnly;Pooling=False");
        // Read-only mode does not create a missing file, so an absent database fails here instead
        // of looking empty. Without pooling the file is released on dispose.
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "select count(*) from stage_records where track = 0";
        // SQLite returns a count as a 64-bit integer, and the boxed value can only be unboxed as
        // long.
        Assert.Equal(1L, (long)cmd.ExecuteScalar()!);
        cmd.CommandText = "select count(*) from cleared_stages";
        Assert.True((long)cmd.ExecuteScalar()! >= 1);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    public void HelpAndVersionAnswerWithoutRunning(string arg)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var ran = false;
        var status = GameOptions.Invoke([arg], _ => { ran = true; return 9; }, output, error);
        Assert.Equal(0, status);
        Assert.False(ran);
        Assert.Equal("", error.ToString());
        if (arg == "--version") Assert.Matches(@"^\d+\.\d+\.\d+", output.ToString());
        else foreach (var name in GameOptions.OptionNames) Assert.Contains(name, output.ToString());
    }

    [Fact]
    public void RefusedCommandLineNamesTheFaultAndShowsTheUsage()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The runner here would return 0, so the 2 can come only from the refusal.
        var status = GameOptions.Invoke(["--course", "course_77"], _ => 0, output, error);
        Assert.Equal(2, status);
        Assert.Contains("unknown course 'course_77'", error.ToString());
        Assert.Contains("Usage:", error.ToString());
        // The usage text goes to the error stream after a fault, which keeps normal output empty
        // for scripts that read it.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void OptionsBindToTheirSettings()
    {
        // Two settings are implied: --autodrive-grip alone turns AutoDrive on, and --bench alone
        // turns Headless on.
        var o = GameOptions.Parse(["--course", "course_03", "--autodrive-grip", "1.5", "--seconds", "2.5", "--server", "http://127.0.0.1:5080/", "--bench", "--no-race"]);
        Assert.Empty(o.Errors);
        Assert.Equal("course_03", o.Course);
        Assert.True(o.AutoDrive);
        Assert.Equal(1.5f, o.AutoDriveGrip);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("http://127.0.0.1:5080/", o.ServerUrl);
        Assert.True(o.Bench && o.Headless);
        Assert.False(o.Race);
        var plain = GameOptions.Parse([]);
        Assert.True(plain.Race && !plain.Headless && !plain.AutoDrive && plain.Seconds == null && plain.Course == null);
        // Backdrop has a value even when no course is chosen and Course stays null.
        Assert.Equal("course_01", plain.Backdrop);
    }

    [Fact]
    public void ReadmeOptionTableListsEveryOption()
    {
        var readme = File.ReadAllText(RepoFiles.Path("README.md"));
        // Cuts the table from its header row to the first blank line. A missing header gives -1
        // and throws, and the end is found only with plain line feeds.
        var table = readme[readme.IndexOf("| option | what |", StringComparison.Ordinal)..];
        table = table[..table.IndexOf("\n\n", StringComparison.Ordinal)];
        // The name must be followed by a backtick or a space, so a row for --autodrive-grip does
        // not count as one for --autodrive.
        foreach (var name in GameOptions.OptionNames.Append("--help").Append("--version"))
            Assert.Matches("`" + System.Text.RegularExpressions.Regex.Escape(name) + "[ `]", table);
    }
}
