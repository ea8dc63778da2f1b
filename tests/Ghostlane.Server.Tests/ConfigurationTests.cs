/*
 * Checks how GameServerOptions.FromArgs turns arguments, an environment dictionary and a settings
 * file into options, and how the built server program reacts to its arguments. Most tests call
 * FromArgs directly with a temporary folder in which it looks for appsettings.json. The last one
 * starts the program as a separate process and reads its exit code and output.
 */
using System.Diagnostics;

namespace Ghostlane.Server.Tests;

/// <summary>The standalone server's settings: command line, GHOSTLANE_* variables and appsettings.json, in that order of weight.</summary>
public sealed class ConfigurationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so a case gets its own folder, empty unless
    /// the test writes a settings file into it.
    /// </summary>
    readonly string m_Folder = Path.Combine(Path.GetTempPath(), "ghostlane-cfg-" + Guid.NewGuid().ToString("N")[..8]);

    public ConfigurationTests() => Directory.CreateDirectory(m_Folder);

    public void Dispose() => Directory.Delete(m_Folder, true);

    /// <summary>
    /// Passed in place of the real environment, so variables set on the machine can't change a
    /// result.
    /// </summary>
    static readonly Dictionary<string, string?> NoEnvironment = new();

    /// <summary>
    /// Values may follow as the next argument or after "=". Only the first "=" separates:
    /// "--db=Host=db;Username=u;Database=g" must keep the others in its value.
    /// </summary>
    public static TheoryData<string[], string, string> CommandLines() => new()
    {
        // arguments, setting, expected
        { ["--urls", "http://127.0.0.1:9999"], "urls", "http://127.0.0.1:9999" },
        { ["--db", "/tmp/x.db"], "db", "/tmp/x.db" },
        { ["--db=Host=db;Username=u;Database=g"], "db", "Host=db;Username=u;Database=g" },
        { ["--db-pool-size", "7"], "pool", "7" },
        { ["--base-path", "/b"], "base", "/b" },
        { ["--data", "/srv/data"], "data", "/srv/data" },
        { ["--token-key-file", "/srv/k"], "keyfile", "/srv/k" },
        { ["--log-format", "text"], "json", "False" },
        { ["--log-format", "json"], "json", "True" },
    };

    /// <summary>
    /// Turns a setting into text so that one theory can compare them all; a boolean becomes "True"
    /// or "False". A misspelt name in a row throws instead of passing.
    /// </summary>
    static string Setting(GameServerOptions o, string name) => name switch
    {
        "urls" => o.Urls, "db" => o.Database, "pool" => o.DbPoolSize.ToString(), "base" => o.BasePath, "data" => o.DataFolder,
        "keyfile" => o.TokenKeyFile, "key" => o.TokenKey ?? "", "json" => o.JsonLogs.ToString(), _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void TodaysOptionsKeepTheirNames(string[] args, string setting, string expected)
        => Assert.Equal(expected, Setting(GameServerOptions.FromArgs(args, NoEnvironment, m_Folder), setting));

    [Fact]
    public void TheCommandLineWinsOverTheEnvironmentWhichWinsOverTheSettingsFile()
    {
        // The Logging section, like PATH in the environment below, is no server option and must
        // not cause a refusal.
        File.WriteAllText(Path.Combine(m_Folder, "appsettings.json"),
            """{ "Db": "/from/file.db", "BasePath": "/file", "DbPoolSize": 11, "LogFormat": "text", "Logging": { "LogLevel": { "Default": "Warning" } } }""");
        var env = new Dictionary<string, string?>
        {
            ["GHOSTLANE_DB"] = "Host=envdb;Username=u", ["GHOSTLANE_DB_POOL_SIZE"] = "12", ["GHOSTLANE_TOKEN_KEY_FILE"] = "/env/key",
            ["GHOSTLANE_TOKEN_KEY"] = "a2V5", ["PATH"] = "/usr/bin",
        };

        // The three calls add one source at a time. The pool size shows the order: 11 from the
        // file, 12 from the environment, 13 from the command line.
        var fileOnly = GameServerOptions.FromArgs([], NoEnvironment, m_Folder);
        Assert.Equal(("/from/file.db", "/file", 11, false), (fileOnly.Database, fileOnly.BasePath, fileOnly.DbPoolSize, fileOnly.JsonLogs));
        var withEnv = GameServerOptions.FromArgs([], env, m_Folder);
        // BasePath is not in the environment, so the file's "/file" remains: sources are merged
        // setting by setting, not replaced as a whole.
        Assert.Equal(("Host=envdb;Username=u", 12, "/env/key", "a2V5", "/file"),
            (withEnv.Database, withEnv.DbPoolSize, withEnv.TokenKeyFile, withEnv.TokenKey, withEnv.BasePath));
        var all = GameServerOptions.FromArgs(["--db", "/cli.db", "--db-pool-size", "13"], env, m_Folder);
        Assert.Equal(("/cli.db", 13, "/env/key"), (all.Database, all.DbPoolSize, all.TokenKeyFile));
    }

    /// <summary>
    /// A value must not be missing, and "--urls" after "--db" counts as the next option, not as its
    /// value. A pool size of 0 is a number but still refused.
    /// </summary>
    public static TheoryData<string[]> BadCommandLines() => new()
    {
        new[] { "--bogus", "1" },
        new[] { "--db" },
        new[] { "--db", "--urls", "http://127.0.0.1:1" },
        new[] { "stray" },
        new[] { "--db-pool-size", "zero" },
        new[] { "--db-pool-size", "0" },
        new[] { "--log-format", "xml" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void BadCommandLinesAreRefusedWithAReason(string[] args)
        => Assert.False(string.IsNullOrEmpty(Assert.Throws<ArgumentException>(() => GameServerOptions.FromArgs(args, NoEnvironment, m_Folder)).Message));

    [Theory]
    [InlineData("--help", 0, "--db-pool-size")]
    [InlineData("-h", 0, "--token-key-file")]
    [InlineData("--no-such-option", 2, "unknown option --no-such-option")]
    public async Task TheProgramAnswersHelpAndRefusesUnknownOptions(string arg, int exitCode, string expected)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ghostlane.Server.dll"));
        psi.ArgumentList.Add(arg);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. If one filled its pipe unread, the program
        // would block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After 30 seconds the wait is cancelled and throws, so a program that goes on running
        // fails the test instead of hanging it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(timeout.Token);
        Assert.Equal(exitCode, p.ExitCode);
        // The streams are joined, so the text may be on either one.
        Assert.Contains(expected, await stdout + await stderr);
    }
}
