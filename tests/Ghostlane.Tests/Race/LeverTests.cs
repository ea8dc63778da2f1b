/*
 * Checks how a touch becomes the lever value that drives the car. Two theories call GameMain's
 * static mapping and smoothing functions directly, with plain numbers. The facts build a Rig, send
 * touches or the key lever to its headless host, step frames and compare three things in order:
 * the finger that holds the lever, the raw position in GameMain and the smoothed value in the car.
 * Input is seen only once a frame has run, so the number of frames between a touch and its
 * assertion matters.
 */
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.Race;

public class LeverTests
{
    /// <summary>
    /// Used both as the host's frame time and in the bound on the lever's fall, so the two stay in
    /// step.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Theory]
    // height in the area, frame bottom, travel, value
    [InlineData(100f, 100f, 400f, 0f)]
    [InlineData(300f, 100f, 400f, 0.5f)]
    [InlineData(500f, 100f, 400f, 1f)]
    [InlineData(900f, 100f, 400f, 1f)]  // above the frame
    [InlineData(-50f, 100f, 400f, 0f)]  // below it
    [InlineData(10f, 0f, 0f, 0f)]       // a frame without travel gives nothing
    public void Finger_height_maps_into_the_frame(float y, float a, float b, float value)
    {
        // The value is (y - a) / b held to 0..1: (300 - 100) / 400 = 0.5, and 900 gives 2, cut to
        // 1.
        Assert.Equal(value, GameMain.LeverValue(y, a, b), 5);
    }

    /// <summary>
    /// A step is 4 × dt and stops at the target: 0.1 s allows 0.4, so 0 reaches 0.4, while 0.9 has
    /// only 0.1 left and ends at 1 without overshooting.
    /// </summary>
    [Theory]
    // from, to, dt, expected
    [InlineData(0f, 1f, 0.1f, 0.4f)]
    [InlineData(0.9f, 1f, 0.1f, 1f)]
    [InlineData(1f, 0f, 0.05f, 0.8f)]
    [InlineData(0.1f, 0f, 0.05f, 0f)]
    [InlineData(0.5f, 0.5f, 0.1f, 0.5f)]
    public void Smoothing_moves_at_most_four_per_second(float from, float to, float dt, float expected)
    {
        Assert.Equal(expected, GameMain.BlendLever(from, to, dt), 5);
    }

    /// <summary>
    /// A host, a GameMain and a car on a circular track, with the lever frame worked out from the
    /// default area.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { FrameTime = Dt, RethrowHookErrors = true });
        public readonly GameMain Main;
        public readonly Car Car;
        public readonly float X, A, B;

        public Rig(GameState state)
        {
            Main = new SceneObject("GameMain").AddComponent<GameMain>();
            // This frame runs before the car and state are put in, so nothing GameMain does in its
            // first frame can overwrite them.
            Host.Frame();
            var track = RaceFixture.MakeTrack(RaceFixture.Circle(60));
            Car = RaceFixture.MakeCar(track, null);
            Main.m_Car = Car;
            Main.SetGameState(state);
            var area = GameMain.DefaultLeverArea();
            X = area.X + area.Width / 2;
            A = area.Y + area.Height * 0.15f;
            B = area.Height * 0.6f;
        }

        /// <summary>
        /// Inverse of the lever mapping, not clamped: Y(2f) lies a full travel above the top of the
        /// frame.
        /// </summary>
        public float Y(float value) => A + value * B;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_finger_in_the_area_drives_the_car_and_lifting_it_lets_the_lever_fall_over_a_quarter_second()
    {
        using var rig = new Rig(GameState.Play);
        rig.Host.Down(3, rig.X, rig.Y(0.75f));
        rig.Host.Frame();
        Assert.Equal(3, rig.Main.m_LeverButton);
        Assert.Equal(0f, rig.Main.m_LeverPosition); // the touch-down itself sets no value
        rig.Host.Frame();
        Assert.Equal(0.75f, rig.Main.m_LeverPosition, 4); // held still, it is read the next frame
        // At 4/60 per frame the car needs 12 frames to climb to 0.75, so 30 leave it settled.
        rig.Host.RunFrames(30);
        Assert.Equal(0.75f, rig.Main.m_LeverPosition, 4);
        Assert.Equal(0.75f, rig.Car.m_Lever, 4);

        // The finger keeps the lever although it has left the frame; the value is held at 1.
        rig.Host.Move(3, rig.X, rig.Y(2f)); // slides above the frame
        rig.Host.RunFrames(30);
        Assert.Equal(1f, rig.Car.m_Lever, 4);

        rig.Host.Up(3, rig.X, rig.Y(1f));
        rig.Host.Frame();
        Assert.Equal(-1, rig.Main.m_LeverButton);
        Assert.Equal(0f, rig.Main.m_LeverPosition);
        var seen = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            rig.Host.Frame();
            seen.Add(rig.Car.m_Lever);
        }
        // Not at once: it falls by 4 × dt per frame, reaching 0 within 0.25 s.
        Assert.True(seen[0] > 0.8f, $"dropped too fast: {seen[0]}");
        // A full fall takes 15 frames of 1/15 each, so by the sixteenth sample it must be over.
        Assert.Equal(0f, seen[15], 4);
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i - 1] - seen[i], 0f, 4f * Dt + 1e-5f);
    }

    [Fact]
    public void A_second_finger_is_ignored_and_lifting_it_changes_nothing()
    {
        using var rig = new Rig(GameState.Play);
        rig.Host.Down(1, rig.X, rig.Y(0.4f));
        rig.Host.RunFrames(2);
        // This finger is also inside the area, at a different value, so a takeover would show in
        // both the id and the position.
        rig.Host.Down(2, rig.X, rig.Y(0.9f));
        rig.Host.RunFrames(20);
        Assert.Equal(1, rig.Main.m_LeverButton);
        Assert.Equal(0.4f, rig.Main.m_LeverPosition, 4);
        rig.Host.Up(2, rig.X, rig.Y(0.9f));
        rig.Host.RunFrames(2);
        Assert.Equal(1, rig.Main.m_LeverButton);
        Assert.Equal(0.4f, rig.Main.m_LeverPosition, 4);
    }

    [Fact]
    public void A_touch_outside_the_area_never_takes_the_lever()
    {
        using var rig = new Rig(GameState.Play);
        // Only x is off here; the height is one that gives 0.5 inside the area.
        rig.Host.Down(1, 50f, rig.Y(0.5f));
        rig.Host.RunFrames(10);
        Assert.Equal(-1, rig.Main.m_LeverButton);
        Assert.Equal(0f, rig.Car.m_Lever);
    }

    [Fact]
    public void The_touch_that_restarts_after_a_retry_also_takes_the_lever()
    {
        using var rig = new Rig(GameState.Retry);
        rig.Host.Down(5, rig.X, rig.Y(0.5f));
        // The same press has to end the retry state and then hold the lever, without a second
        // touch.
        rig.Host.RunFrames(20);
        Assert.Equal(GameState.Play, rig.Main.m_State);
        Assert.Equal(5, rig.Main.m_LeverButton);
        Assert.Equal(0.5f, rig.Car.m_Lever, 4);
    }

    [Fact]
    public void A_finger_held_still_recomputes_the_value_every_frame()
    {
        using var rig = new Rig(GameState.Play);
        rig.Host.Down(1, rig.X, rig.Y(0.6f));
        rig.Host.RunFrames(3);
        // Entering the countdown zeroes the lever but keeps the finger, which drives it again at once.
        rig.Main.SetGameState(GameState.Ready);
        Assert.Equal(0f, rig.Main.m_LeverPosition);
        rig.Host.Frame();
        Assert.Equal(1, rig.Main.m_LeverButton);
        Assert.Equal(0.6f, rig.Main.m_LeverPosition, 4);
    }

    [Fact]
    public void The_key_lever_enters_as_a_finger_at_its_value()
    {
        using var rig = new Rig(GameState.Play);
        rig.Host.Lever(0.3f);
        rig.Host.RunFrames(20);
        // The key lever appears under finger id 100, and a value of 0 lifts that finger instead of
        // holding it at the bottom.
        Assert.Equal(100, rig.Main.m_LeverButton);
        Assert.Equal(0.3f, rig.Car.m_Lever, 4);
        rig.Host.Lever(0f);
        rig.Host.Frame();
        Assert.Equal(-1, rig.Main.m_LeverButton);
    }
}
