using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Race;

public partial class Car
{
    private const float Rad2Deg = 57.29578f;
    private const float Deg2Rad = 0.017453292f;

    public TrackBase? m_Track;
    public int m_TrackIndex;
    public float m_StartPosition;
    public float m_Distance;
    public float m_TotalDistance;
    public float m_Gap;
    public Vector3 m_Position;
    public Vector3 m_LastPosition;
    public Vector3 m_Velocity;
    public float m_Rotation;
    public float m_AngularVelocity;
    public float m_AngularVelocityLF1;
    public float m_SlideWeight;
    public float m_SpinTime;
    public float m_SkidTimer;
    public float m_EventTimer;

    public float m_BrakawayAngle = 30f;
    public float m_RotationalScale1 = 20f;
    public float m_RotationalScaleBegin = 0f;
    public float m_RotationalScaleEnd = 70f;
    public float m_RotationalScaleBeginWeight = 0.2f;
    public float m_RotationalScale2 = 0.5f;
    public float m_BiasWieght = 5f;
    public Vector3 m_TrackOffset = new(0f, 0.35f, 0f);

    /// <summary>The loose body of the car: kinematic on the rail, simulated once it leaves it.</summary>
    public Rigidbody? m_RigidBody;

    /// <summary>The solid collider of the body and the trigger volume that senses the other car.</summary>
    public Collider? m_BodyCollider;
    public Collider? m_TriggerCollider;

    private Vector3 m_BodyLocalPosition;
    private Quaternion m_BodyLocalRotation = Quaternion.Identity;

    /// <summary>Distance driven on this lap, from the start line.</summary>
    public float Distance => m_Distance - m_StartPosition;

    /// <summary>Distance along the lane.</summary>
    public float Position => m_Distance;

    public Vector3 Velocity => m_Velocity;

    /// <summary>The lane while driving, else −1.</summary>
    public int Track => m_State == State.Drive ? m_TrackIndex : -1;

    public int TrackIndex => m_TrackIndex;

    public float EventTimer => m_EventTimer;

    /// <summary>Rail point at distance t on a lane, lifted by the car's offset.</summary>
    public Vector3 GetTrackPosition(float t, int lane)
        => (m_Track != null ? m_Track.GetPosition(t, lane) : Vector3.Zero) + m_TrackOffset;

    private float LaneLength => m_Track != null ? m_Track.TrackDistance(m_TrackIndex) : 0f;

    /// <summary>Places the car at distance t, facing along the rail, with no yaw motion.</summary>
    public void InitCarTransform(float t)
    {
        var p = GetTrackPosition(t, m_TrackIndex);
        Transform.Position = p;
        Transform.LookAt(GetTrackPosition(t + 0.1f, m_TrackIndex), Vector3.UnitY);
        m_Position = p;
        m_AngularVelocity = 0f;
        m_Rotation = Transform.EulerAngles.Y * Deg2Rad;
        m_Velocity = Transform.Forward * 0.01f;
        m_LastPosition = GetTrackPosition(t - 0.1f, m_TrackIndex);
    }

    /// <summary>One step of progress along the lane, then the body's pose.</summary>
    public void UpdatePosition(float h)
    {
        float a = m_Speed * h;

        var ahead = GetTrackPosition(m_Distance + 1f, m_TrackIndex) - m_Position;
        ahead.Y = 0f;
        var forward = Transform.Forward;
        float k = MathF.Max(0f, Vector3.Dot(SafeNormalize(ahead), forward));
        m_SlideWeight = 1f - k;
        a *= k;

        m_Distance += a;
        m_TotalDistance += a;

        float laneLength = LaneLength;
        PlayerHud?.SetDistance(m_TotalDistance - m_Gap, laneLength * m_MaxLap - m_Gap);

        if (laneLength > 0f && m_Distance > laneLength + m_StartPosition)
        {
            m_Distance -= laneLength;
            OnLap();
        }

        float yawRate = MathF.Abs(m_AngularVelocity);
        if (m_SkidTimer > 0f && yawRate < 0.1f) m_SkidTimer = 0f;
        else if (m_SkidTimer > 0f || (m_SkidTimer == 0f && yawRate > 0.3f)) m_SkidTimer += h;
        SetEffect(0, m_SkidTimer > 0.125f);
        SetEffect(1, a / h > 40f && yawRate < 0.1f);

        UpdateCarTransform(GetTrackPosition(m_Distance, m_TrackIndex), h, forward);
    }

    /// <summary>Moves the pin to p and lets the body yaw: turned into the curve, pulled back towards the direction of travel.</summary>
    public void UpdateCarTransform(Vector3 p, float h) => UpdateCarTransform(p, h, Transform.Forward);

    private void UpdateCarTransform(Vector3 p, float h, Vector3 forward)
    {
        var v = (p - m_Position) / h;
        float c = CrossY(SafeNormalize(m_Velocity), v);
        m_Velocity = v;

        float speed = v.Length();
        float range = m_RotationalScaleEnd - m_RotationalScaleBegin;
        // A template with no ramp between the two speeds switches the gain at once instead of dividing by zero.
        float ramp = range > 0f ? Clamp01((speed - m_RotationalScaleBegin) / range) : speed > m_RotationalScaleBegin ? 1f : 0f;
        float w = Lerp(m_RotationalScaleBeginWeight, 1f, ramp);
        m_AngularVelocityLF1 = Lerp(m_AngularVelocityLF1, c * m_RotationalScale1 * w * Clamp01(speed * 0.5f / 60f + 0.5f), 0.75f);

        float bias = m_BiasWieght / (m_Weight > 0f ? m_Weight : 1f);
        m_AngularVelocity += bias * m_AngularVelocityLF1;

        float e = CrossY(forward, v) * m_RotationalScale2 * (1f - m_SlideWeight) * (Clamp01(1f - speed / 40f) * 4f + 1f);
        m_AngularVelocity += bias * e;

        m_Rotation += m_AngularVelocity * h;

        float pitch = Pitch(p);
        m_Position = p;
        Place(p, pitch, m_Rotation);
    }

    /// <summary>Puts the car at p turned by yaw about world up, then by pitch about its own right (radians).</summary>
    private void Place(Vector3 p, float pitch, float yaw)
    {
        Transform.Position = p;
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>Body pitch from the trailing point, which then follows the car in half steps.</summary>
    private float Pitch(Vector3 p)
    {
        var d = m_LastPosition - p;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // Directly above or below the trailing point there is no slope to speak of.
        float pitch = flat > 1e-6f ? MathF.Sin(d.Y / flat) : 0f;
        if ((p - m_LastPosition).Length() > 0.1f) m_LastPosition = (p + m_LastPosition) * 0.5f;
        return pitch;
    }

    /// <summary>Drift angle of the body against its direction of travel, in degrees, with the cosine.</summary>
    public float DriftAngle(out float x)
    {
        x = Vector3.Dot(SafeNormalize(m_Velocity), SafeNormalize(Transform.Forward));
        return MathF.Acos(Math.Clamp(x, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Drift-angle limit at a speed: 90° at standstill down to <see cref="m_BrakawayAngle"/> from speed 40.</summary>
    public float BrakeawayLimit(float speed) => Lerp(90f, m_BrakawayAngle, Clamp01(speed / 40f));

    /// <summary>Fever and the brakeaway rule, once per driving step after the motion.</summary>
    private void CheckBrakeaway(float h)
    {
        float drift = DriftAngle(out float x);
        float limit = BrakeawayLimit(m_Speed);

        CheckFever(h, x, drift, limit);

        if (m_Speed <= 0f && m_Velocity == Vector3.Zero)
        {
            m_SpinTime = 0f;
            return;
        }

        bool spinning = (x <= 0f || drift > limit) && !m_Ghost && (limit >= 85f || m_Speed > 20f);
        if (!spinning)
        {
            m_SpinTime = 0f;
            return;
        }

        if (m_SpinTime == 0f) SetBlink(true);
        m_SpinTime += h;
        if (limit >= 90f || m_SpinTime >= 0.25f)
        {
            SetState(State.Brakeaway);
            PlayPick(m_LaneOutSounds);
            LaunchBody();
        }
    }

    /// <summary>Throws the body off the rail with the car's motion and a tumble.</summary>
    private void LaunchBody()
    {
        if (m_RigidBody == null) return;
        var forward = Transform.Forward;
        var at = Transform.Position;
        m_RigidBody.Velocity = m_Velocity;
        m_RigidBody.AngularVelocity = Vector3.UnitY * m_AngularVelocity * 10f;
        m_RigidBody.AddForceAtPosition(Vector3.UnitY * -100f, at + forward);
        m_RigidBody.AddForceAtPosition(Vector3.UnitY * 200f, at - forward * 4f);
    }

    /// <summary>The crash impulse: the car stops on the rail and its body flies along <paramref name="dir"/>.</summary>
    public void Push(Vector3 dir)
    {
        m_Speed = 0f;
        SetState(State.Crash);
        if (m_RigidBody == null) return;
        m_RigidBody.Velocity = dir + Transform.Up * 5f;
        m_RigidBody.AngularVelocity = Vector3.UnitY * Random(-5, 5);
    }

    /// <summary>Makes the body loose (true) or puts it back on the car as a kinematic part (false).</summary>
    public void RigidBodyEnable(bool enable)
    {
        if (m_RigidBody == null) return;
        if (!enable)
        {
            m_RigidBody.Transform.LocalRotation = m_BodyLocalRotation;
            m_RigidBody.Transform.LocalPosition = m_BodyLocalPosition;
        }
        m_RigidBody.IsKinematic = !enable;
        m_RigidBody.Velocity = Vector3.Zero;
        m_RigidBody.AngularVelocity = Vector3.Zero;
    }

    private void SaveBodyPose()
    {
        if (m_RigidBody == null) return;
        m_BodyLocalPosition = m_RigidBody.Transform.LocalPosition;
        m_BodyLocalRotation = m_RigidBody.Transform.LocalRotation;
    }

    /// <summary>
    /// Back to where the car was at race time <paramref name="time"/> by its own recording, dropping the entries from
    /// there on. Without a recording only the ghost playback time moves.
    /// </summary>
    public void Rewind(float time)
    {
        int n = m_GhostSaveTime.Count;
        if (n == 0)
        {
            m_GhostTimer = time;
            return;
        }
        int i = 0;
        while (i < n && !(time <= m_GhostSaveTime[i])) i++;
        if (i == n)
        {
            m_Distance = m_GhostSavePosition[n - 1];
            return;
        }
        if (i == 0)
        {
            m_Distance = m_GhostSavePosition[0];
        }
        else
        {
            float t0 = m_GhostSaveTime[i - 1], t1 = m_GhostSaveTime[i];
            float f = t1 > t0 ? (time - t0) / (t1 - t0) : 0f;
            m_Distance = Lerp(m_GhostSavePosition[i - 1], m_GhostSavePosition[i], f);
        }
        m_GhostSaveTime.RemoveRange(i, n - i);
        m_GhostSavePosition.RemoveRange(i, n - i);
        m_GhostSaveRotation.RemoveRange(i, n - i);
    }

    /// <summary>A fresh start from the line, the body back on the rail.</summary>
    public void RetryPlay(float offset, bool testplay)
    {
        RigidBodyEnable(false);
        InitPlay(offset, 0f);
        if (m_Ghost) UpdateGhostPosition(0f);
    }

    /// <summary>Back on the rail at race time <paramref name="eventTimer"/>, where the car left it.</summary>
    public void ContinuePlay(float eventTimer)
    {
        RigidBodyEnable(false);
        InitPlay(0f, eventTimer);
        if (m_Ghost)
        {
            m_GhostTimer = eventTimer;
            UpdateGhostPosition(eventTimer);
        }
    }

    /// <summary>Stops the car for the result screen.</summary>
    public void SetFreeze() => SetState(State.Freeze);

    /// <summary>A track prop reports that this car knocked it over.</summary>
    public void OnPropHit()
    {
        if (!m_Puppet) Haptic(1);
    }

    private static float CrossY(Vector3 a, Vector3 b) => a.Z * b.X - a.X * b.Z;

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
