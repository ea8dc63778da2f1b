/*
 * Checks how a car turns its stats into driving quantities and how those drive its speed from step
 * to step. Most tests use a bare Car without scene, track or race: they set stats and lever, call
 * UpdateSpeed or SplitFrame directly and compare with values worked out by hand. Only the reset of
 * the parameter rows needs a headless host, because it depends on the component being enabled.
 */
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.Race;

public class CarDrivingTests
{
    /// <summary>
    /// Each quantity is a straight line in its stat, with no clamping: top speed 30 + 2s,
    /// acceleration 40 + 0.6s, braking 20 + 0.6s, friction 0.07 + 0.001s. Stat 120 thus gives 270,
    /// and -20 gives -10.
    /// </summary>
    [Theory]
    // stat, MaxSpeed, Accel, Braking, friction
    [InlineData(50, 130f, 70f, 50f, 0.12f)]
    [InlineData(0, 30f, 40f, 20f, 0.07f)]
    [InlineData(100, 230f, 100f, 80f, 0.17f)]
    [InlineData(120, 270f, 112f, 92f, 0.19f)] // sums over 100 extrapolate along the same line
    [InlineData(-20, -10f, 28f, 8f, 0.05f)]
    public void Stats_map_to_driving_quantities(int stat, float maxSpeed, float accel, float braking, float friction)
    {
        var car = new Car();
        car.SetStats(stat, stat, stat, stat, 50);
        Assert.Equal(maxSpeed, car.MaxSpeed, 3);
        Assert.Equal(accel, car.Accel, 3);
        Assert.Equal(braking, car.Braking, 3);
        Assert.Equal(friction, car.KineticFriction, 4);
        Assert.Equal(friction, car.AngularFriction, 4);
    }

    [Fact]
    public void Only_the_speed_stat_moves_the_top_speed()
    {
        var car = new Car();
        // Different values per argument expose a swapped order: speed, acceleration, friction,
        // braking, weight. The two getters return a stat's distance from 50 in units of 50: (120 -
        // 50) / 50 = 1.4 and (0 - 50) / 50 = -1.
        car.SetStats(120, 50, 0, 100, 40);
        Assert.Equal(270f, car.MaxSpeed, 3);
        Assert.Equal(70f, car.Accel, 3);
        Assert.Equal(80f, car.Braking, 3);
        Assert.Equal(0.07f, car.KineticFriction, 4);
        Assert.Equal(40f, car.Weight);
        Assert.Equal(1.4f, car.GetMaxSpeed(), 5);
        Assert.Equal(-1f, car.GetGrip(), 5);
    }

    [Theory]
    [InlineData(0.01f, new[] { 1f / 360f, 1f / 360f, 0.01f - 2f / 360f })]
    [InlineData(1f / 60f, new[] { 1f / 360f, 1f / 360f, 1f / 360f, 1f / 360f, 1f / 60f - 4f / 360f })]
    [InlineData(0.004f, new[] { 0.004f })]
    [InlineData(0f, new float[0])]
    public void A_frame_is_cut_into_360th_steps_and_a_remainder(float dt, float[] expected)
    {
        Span<float> steps = stackalloc float[256];
        // Regular steps are cut off only while more than two remain. 0.01 s is 3.6 steps, so two
        // are cut and the last one carries 1.6.
        int n = Car.SplitFrame(dt, steps);
        Assert.Equal(expected.Length, n);
        for (int i = 0; i < n; i++) Assert.Equal(expected[i], steps[i], 6);
        if (n > 0)
        {
            // The last step lies between one and two regular steps, unless the frame is shorter than that.
            Assert.True(steps[n - 1] <= 2f / 360f + 1e-7f);
            float sum = 0;
            for (int i = 0; i < n; i++) sum += steps[i];
            Assert.Equal(dt, sum, 6);
        }
    }

    [Fact]
    public void Full_lever_from_standstill_gains_accel_less_friction_and_settles_under_the_top_speed()
    {
        var car = new Car();
        car.SetStats(50, 50, 50, 50, 50);
        car.m_State = Car.State.Drive;
        car.UpdateLeverPosition(1f);
        float h = 1f / 360f;
        car.UpdateSpeed(h);
        float first = 70f * h;
        // Friction acts on the speed already raised by this step's gain, not on the speed before
        // it.
        Assert.Equal(first - first * 0.12f * h, car.GetSpeed(), 5);
        for (int i = 0; i < 360 * 60; i++) car.UpdateSpeed(h);
        Assert.InRange(car.GetSpeed(), 129f, 130f);
        Assert.True(car.m_RearLightOn == false || car.GetSpeed() < 130f);

        car.UpdateLeverPosition(0f);
        float before = car.GetSpeed();
        car.UpdateSpeed(h);
        float braked = before - 50f * h;
        // Braking follows the same order: first 50 * h comes off, then friction on what is left.
        Assert.Equal(braked - braked * 0.12f * h, car.GetSpeed(), 4);
        Assert.True(car.m_RearLightOn);
    }

    [Theory]
    // laps done of 3, limit, remaining, lever forced to a quarter?
    [InlineData(3, 0f, 0f, true)]
    [InlineData(2, 0f, 0f, false)]
    [InlineData(1, 60f, 0f, true)]
    [InlineData(1, 60f, 0.5f, false)]
    public void A_finished_or_timed_out_car_rolls_at_a_quarter_lever(int lap, float limit, float remaining, bool forced)
    {
        var car = new Car();
        car.SetStats(50, 50, 50, 50, 50);
        car.m_MaxLap = 3;
        car.m_Lap = lap;
        car.m_LimitTime = limit;
        car.m_LimitTimer = remaining;
        // The lever is set to full first, since UpdateSpeed itself overwrites m_Lever when the
        // laps are done or the time is up. A limit of 0 means no time limit, so a remaining time
        // of 0 forces nothing there.
        car.UpdateLeverPosition(1f);
        car.UpdateSpeed(1f / 360f);
        Assert.Equal(forced ? 0.25f : 1f, car.m_Lever);
    }

    [Fact]
    public void Parameter_rows_are_reset_when_the_car_is_enabled()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Car");
        var car = o.AddComponent<Car>();
        car._SpeedParam = [1f, 0f, 0f, 0f, 0f];
        // The altered row must be in place before this switch off and on; 130 is again the normal
        // result for stat 50.
        car.Enabled = false;
        car.Enabled = true;
        car.SetStats(50, 50, 50, 50, 50);
        Assert.Equal(130f, car.MaxSpeed, 3);
    }
}
