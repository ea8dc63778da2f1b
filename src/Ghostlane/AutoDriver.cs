using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane;

/// <summary>
/// Drives the player's car through the real lever input (a lever finger of its own) by a simple rule: full throttle,
/// eased for the sharpest curve within braking distance, and backed off while the tail is near its drift limit.
/// For demonstrations, screenshots and tests.
/// </summary>
public class AutoDriver : Behaviour
{
    /// <summary>The lever finger the driver holds; apart from the keyboard's and the pad's.</summary>
    public const int LeverFinger = 102;

    /// <summary>Sideways acceleration the rule allows in a curve, units per second squared.</summary>
    public float m_Grip = 300f;

    /// <summary>Share of the car's braking the rule counts on when it slows for a curve ahead.</summary>
    public float m_BrakeShare = 0.6f;

    private bool m_WasRetry;

    public override void OnFrame()
    {
        var main = GameMain.Instance;
        var input = SceneObject.Runtime?.Input;
        if (input == null) return;
        var car = main?.m_Car;
        // After a retry the race waits for a fresh press: the driver lets go for a frame, then presses.
        bool retry = main is { m_State: GameState.Retry };
        bool drive = Objects.Exists(car) && (main is { m_State: GameState.Play } && car!.IsDrive() || retry && m_WasRetry);
        m_WasRetry = retry;
        float lever = drive ? Lever(car!, m_Grip, m_BrakeShare) : 0f;
        input.SetLever(LeverFinger, lever);
    }

    /// <summary>The rule's lever for a car on its lane now.</summary>
    public static float Lever(Car car, float grip, float brakeShare)
    {
        float max = car.MaxSpeed;
        if (!(max > 0f) || car.m_Track == null) return 1f;
        float v = car.m_Speed;
        float braking = MathF.Max(1f, car.Braking * brakeShare);
        float reach = 12f + v * v / (2f * braking);
        float allowed = max;
        const float step = 2f;
        for (float s = 0f; s <= reach; s += step)
        {
            float k = MathF.Abs(Curvature(car, car.m_Distance + s));
            if (k < 1e-4f) continue;
            float safe = MathF.Sqrt(grip / k);
            // What may be carried now so that braking from here meets the safe speed at that point.
            float now = MathF.Sqrt(safe * safe + 2f * braking * MathF.Max(0f, s - v * 0.1f));
            if (now < allowed) allowed = now;
        }
        float lever = Math.Clamp(allowed / max, 0.15f, 1f);
        float drift = car.DriftAngle(out _);
        float limit = car.BrakeawayLimit(v);
        if (drift > 0.55f * limit) lever = MathF.Min(lever, 0.2f);
        return lever;
    }

    /// <summary>Turn per unit length of the car's lane around distance d.</summary>
    private static float Curvature(Car car, float d)
    {
        const float h = 3f;
        var a = car.GetTrackPosition(d - h, car.m_TrackIndex);
        var b = car.GetTrackPosition(d, car.m_TrackIndex);
        var c = car.GetTrackPosition(d + h, car.m_TrackIndex);
        var d1 = b - a;
        var d2 = c - b;
        d1.Y = 0;
        d2.Y = 0;
        float l1 = d1.Length(), l2 = d2.Length();
        if (l1 < 1e-5f || l2 < 1e-5f) return 0f;
        float cross = d1.Z * d2.X - d1.X * d2.Z;
        return MathF.Atan2(cross, System.Numerics.Vector3.Dot(d1, d2)) / ((l1 + l2) / 2f);
    }
}
