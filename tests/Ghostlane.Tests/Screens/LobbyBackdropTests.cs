/*
 * Checks the lobby pictures and the blur of the course behind the lobby. The first test goes
 * through the course table and loads one picture per course and lane. The second takes a headless
 * offline game from a race to the lobby and into the next race, reading the blur on the chase
 * camera at each stage.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tracks;
using Xunit;

namespace Ghostlane.Tests.Screens;

/// <summary>The lobby's backdrop: a shipped picture per course and lane, and the lobby camera's blur around a race.</summary>
public class LobbyBackdropTests
{
    [Fact]
    public void EveryCourseShipsABackdropPictureForBothLanesUnderItsServerTrackId()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        GameRuntime.Current = host.Runtime;
        var courses = TableManager.Instance.m_Course.Values.ToList();
        Assert.Equal(16, courses.Count);
        foreach (var course in courses)
            foreach (var lane in new[] { 0, 1 })
            {
                var name = GameMain.LobbyPictureName(course.id, lane);
                // A failed load gives null, not an exception, so the assertion below can name the
                // picture.
                var picture = ShippedPicture.Load(name);
                Assert.True(picture != null, $"{name} is missing or unreadable");
                Assert.Equal((360, 640), (picture!.Width, picture.Height));
                // A course scene, not a flat fill: the picture's brightness varies.
                var lum = new List<float>();
                // Every 16th pixel each way is enough to judge variation: 23 columns by 40 rows,
                // or 920 samples.
                for (int y = 0; y < picture.Height; y += 16)
                    for (int x = 0; x < picture.Width; x += 16)
                    {
                        var c = picture.GetPixel(x, y);
                        // The usual luminance weights for red, green and blue, which add up to 1.
                        lum.Add(0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B);
                    }
                float mean = lum.Average();
                // This is the variance of the brightness: 0 for a flat fill, while 0.002 means a
                // typical spread of about 0.045.
                Assert.True(lum.Average(l => (l - mean) * (l - mean)) > 0.002f, $"{name} looks blank");
            }
        // A name that climbs out of the folder and one without a picture both give null.
        Assert.Null(ShippedPicture.Load("../GameData.json"));
        Assert.Null(ShippedPicture.Load("stage_99_0.jpg"));
    }

    [Fact]
    public void TheLobbyCameraBlursTheCourseAfterARaceAndStopsForTheNextOne()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 4, FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var main = Ghostlane.UI.MainScene.Build(host.Runtime, new Ghostlane.GameOptions { Headless = true, Offline = true, Course = "course_01", AutoDrive = true });
        Objects.FindComponent<Ghostlane.RaceLauncher>()!.m_Continue = false;
        Assert.True(host.RunUntil(() => main.m_State == GameState.Play, 15), "the race never started");
        // Looked up again at each call, so it never holds on to an earlier camera. It gives null
        // when either the camera or its blur is absent.
        GaussianBlur? Blur() => Objects.FindComponent<ChaseCamera>()?.GetComponent<GaussianBlur>();
        // The pattern treats a missing blur like one switched off, so either passes here.
        Assert.False(Blur() is { Enabled: true }, "the course is blurred during the race");

        main.StartRoutine(main.LeaveGame(false, false, false, false));
        // Waits for the fade to finish as well as for the lobby state, so the blur is judged once
        // the lobby is in full view.
        Assert.True(host.RunUntil(() => main.m_State == GameState.Lobby && main.m_FadeAlpha <= 0f, 5));
        Assert.True(Blur() is { Enabled: true }, "the live course behind the lobby is not blurred");
        // Headless there is no picture to show: the live course stands behind the lobby.
        Assert.False(main.m_LobbyBackground!.ActiveSelf);

        main.LaunchGame(main.GetLastTrack(), main.SelectCarId);
        Assert.True(host.RunUntil(() => main.m_State is GameState.Ready or GameState.Play, 15), "the next race never started");
        // Unlike in the first race, the blur must exist by now and be switched off; the wait above
        // also accepts Ready, so it has to be off as early as that.
        Assert.False(Blur()!.Enabled, "the blur stayed on for the race");
    }
}
