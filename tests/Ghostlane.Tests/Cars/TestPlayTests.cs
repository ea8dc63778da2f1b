/*
 * Drives the test play tool through its click handlers in a headless runtime, as a user would with
 * its buttons. Start builds the tool and runs frames until the course's track exists, which the
 * tests need before they pick, play or change scene. The tool keeps the chosen indices and the
 * current test car, and the tests read these back after each click.
 */
using Ghostlane.Platform;
using Ghostlane.Tracks;
using Xunit;

namespace Ghostlane.Tests.Cars;

public class TestPlayTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it; the tests do so through a using
    /// variable.
    /// </summary>
    private static (HeadlessHost Host, TestPlay Tool) Start(string course = "course_01")
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
        var tool = TestPlayScene.Build(host.Runtime, course);
        Assert.True(host.RunUntil(() => Objects.Find("Track") != null, 10), "the course scene never loaded");
        host.Frame();
        return (host, tool);
    }

    [Fact]
    public void TheChoicesStayInsideTheirRanges()
    {
        var (host, tool) = Start();
        using var _ = host;
        tool.m_StageIndex = 0;
        tool.ClickStageChange(0);
        Assert.Equal(0, tool.m_StageIndex);
        tool.ClickTrackIndexChange(1);
        tool.ClickTrackIndexChange(1);
        Assert.Equal(1, tool.m_TrackIndex);
        // Eight clicks stop at index 4 and forty stop at the last car, so the choices clamp at the
        // end and do not wrap round to 0.
        for (int i = 0; i < 8; i++) tool.ClickCourseIndexChange(1);
        Assert.Equal(4, tool.m_CourseIndex);
        for (int i = 0; i < 40; i++) tool.ClickCarChange(1);
        Assert.Equal(tool.m_CarObjectList.Length - 1, tool.m_CarIndex);
        Assert.Equal(tool.m_CarObjectList[^1], tool.m_TextCar!.Text);
    }

    [Fact]
    public void ASliderDrivenCarRunsTheLapAndPlayingAgainReplacesIt()
    {
        var (host, tool) = Start();
        using var _ = host;
        tool.m_Slider!.SetValue(0.4f);
        tool.ClickPlay();
        var first = tool.m_Car!;
        Assert.NotNull(first);
        for (int f = 0; f < 180; f++) host.Frame();
        Assert.True(first.m_Speed > 1f, $"the test car stands at speed {first.m_Speed}");
        Assert.StartsWith("LAP : ", tool.m_TextLap!.Text);
        Assert.StartsWith("SPEED : ", tool.m_TextSpeed!.Text);
        // Still on the rail: continue changes nothing.
        var distance = first.m_Distance;
        tool.ClickContinue();
        Assert.Equal(distance, first.m_Distance);

        tool.ClickPlay();
        // One frame runs before the check that the first car is gone and a single car is left.
        host.Frame();
        Assert.False(Objects.Exists(first));
        Assert.NotSame(first, tool.m_Car);
        Assert.Single(Objects.FindAll<Ghostlane.Race.Car>());
    }

    [Fact]
    public void LoadingASceneDestroysTheTestCar()
    {
        var (host, tool) = Start();
        using var _ = host;
        tool.ClickPlay();
        var car = tool.m_Car!;
        tool.ClickStageChange(1);
        tool.ClickChangeScene();
        // The car disappears some frames after the click, so the test runs on until it is gone and
        // then checks that the tool has dropped its reference.
        Assert.True(host.RunUntil(() => !Objects.Exists(car), 5));
        Assert.Null(tool.m_Car);
    }
}
