using Ghostlane.Tests.Data;

namespace Ghostlane.Tests;

public class SmokeTests
{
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
    public void EntryPointRunsHeadlessAndRefusesBadOptions(string[] args, int exitCode) =>
        Assert.Equal(exitCode, Ghostlane.Program.Main(args));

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
        var status = GameOptions.Invoke(["--course", "course_77"], _ => 0, output, error);
        Assert.Equal(2, status);
        Assert.Contains("unknown course 'course_77'", error.ToString());
        Assert.Contains("Usage:", error.ToString());
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void OptionsBindToTheirSettings()
    {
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
        Assert.Equal("course_01", plain.Backdrop);
    }

    [Fact]
    public void ReadmeOptionTableListsEveryOption()
    {
        var readme = File.ReadAllText(RepoFiles.Path("README.md"));
        var table = readme[readme.IndexOf("| option | what |", StringComparison.Ordinal)..];
        table = table[..table.IndexOf("\n\n", StringComparison.Ordinal)];
        foreach (var name in GameOptions.OptionNames.Append("--help").Append("--version"))
            Assert.Matches("`" + System.Text.RegularExpressions.Regex.Escape(name) + "[ `]", table);
    }
}
