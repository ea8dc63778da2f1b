using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Tools.CourseTool;

/// <summary>
/// Films the start grid from a candidate rig with the game's own rig: the player's car and its look-ahead points when
/// the rig resets, then the ghost added as the race scene adds it during the countdown. Tells where both cars stand in
/// the portrait picture a second into the countdown and once the rig has settled.
/// </summary>
public sealed class RigFraming : IDisposable
{
    // The part of the picture the race screen leaves open during the countdown, in viewport units (−1 … 1 from
    // left/bottom to right/top), a little inside what the screen covers to allow for what the game's lanes add to
    // the tool's: below the time and lap bars, clear of the minimap (bottom left), the throttle gauge (bottom right),
    // the countdown's digits and its best-time box (across the middle).
    public const float Left = -0.8f, Right = 0.8f, Bottom = -0.75f, Top = 0.4f;

    /// <summary>Where a car's roof lies in the picture (x, y in −1 … 1) and how far in front of the camera.</summary>
    public readonly record struct Spot(float X, float Y, float Depth)
    {
        public bool Inside => Depth > 0f && X >= Left && X <= Right && Y >= Bottom && Y <= Top;

        /// <summary>In the picture and under none of the race screen's panels.</summary>
        public bool Open => Inside
            && !(X < -0.2f && Y is > -0.6f and < -0.1f)
            && !(X > 0.55f && Y < -0.05f)
            && !(MathF.Abs(X) < 0.25f && Y is > 0f and < 0.4f)
            && !(Y is > -0.24f and < 0f);
    }

    /// <summary>Both cars a second into the countdown and settled, the settled lens, and how large the player's car looks.</summary>
    public readonly record struct Shot(Spot Player, Spot Ghost, Spot PlayerSettled, Spot GhostSettled, float Fov)
    {
        /// <summary>Both cars in the picture a second into the countdown and once settled.</summary>
        public bool Inside => Player.Inside && Ghost.Inside && PlayerSettled.Inside && GhostSettled.Inside;

        /// <summary>Besides, both clear of the race screen's panels.</summary>
        public bool Open => Inside && Player.Open && Ghost.Open && PlayerSettled.Open && GhostSettled.Open;

        /// <summary>The player's car's share of the picture height, roughly: larger reads better.</summary>
        public float PlayerScale => 1f / (PlayerSettled.Depth * MathF.Tan(Fov * MathF.PI / 360f));
    }

    private readonly HeadlessHost m_Host = new();
    private readonly Camera m_Camera;
    private readonly TrackCamera m_Rig;
    private readonly Transform m_Player, m_Ghost, m_Ahead, m_Behind;

    public RigFraming()
    {
        m_Camera = new SceneObject("RaceCamera").AddComponent<Camera>();
        m_Rig = new SceneObject("Rig").AddComponent<TrackCamera>();
        m_Rig.Enabled = false;
        m_Rig.m_MainCamera = m_Camera;
        m_Player = new SceneObject("Player").Transform;
        m_Ghost = new SceneObject("Ghost").Transform;
        m_Ahead = new SceneObject("LookAhead0").Transform;
        m_Behind = new SceneObject("LookAhead1").Transform;
    }

    /// <summary>Films the grid from a rig at <paramref name="rig"/> turned by <paramref name="yaw"/> degrees (its right axis the rail).</summary>
    public Shot Film(RigSettings s, Vector3 rig, float yaw, (Vector3 At, Vector3 Forward) player, (Vector3 At, Vector3 Forward) ghost, Vector3 ahead, Vector3 behind)
    {
        m_Camera.FieldOfView = s.CameraFov;
        m_Camera.Transform.Position = rig;
        m_Rig.Transform.Position = rig;
        m_Rig.Transform.Rotation = EulerMath.FromEuler(0f, yaw, 0f);
        m_Rig.m_TargetOffset = new Vector3(0f, s.TargetLift, 0f);
        m_Rig.m_TargetSize = s.TargetSize;
        m_Rig.m_FovMin = s.FovMin;
        m_Rig.m_FovMax = s.FovMax;
        m_Rig.m_FovDamp = s.FovDamp;
        (m_Rig.m_DollyX1, m_Rig.m_DollyX2) = s.Rail;
        m_Rig.m_DollyDamp = s.DollyDamp;
        m_Rig.m_DeadZoneWidth = s.DeadZone;
        m_Rig.m_DeadZoneHeight = s.DeadZone;
        m_Rig.m_RotateDamp = s.RotateDamp;
        m_Rig.m_DollyPosition = 0.5f;
        Place(m_Player, player);
        Place(m_Ghost, ghost);
        m_Ahead.Position = ahead;
        m_Behind.Position = behind;

        m_Rig.SetTargetAndTargetGroup(m_Player, [m_Player, m_Ahead, m_Behind]);
        m_Rig.m_TargetGroup = [m_Player, m_Ahead, m_Behind, m_Ghost];
        Run(1f);
        var roof = new Vector3(0f, 0.3f, 0f);
        var (p1, g1) = (Where(m_Player.TransformPoint(roof)), Where(m_Ghost.TransformPoint(roof)));
        Run(2f);
        return new Shot(p1, g1, Where(m_Player.TransformPoint(roof)), Where(m_Ghost.TransformPoint(roof)), m_Camera.FieldOfView);
    }

    private void Run(float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.01f)
        {
            m_Rig.UpdateTransform(0.01f);
            m_Rig.UpdateRotationAndFOV(0.01f);
        }
    }

    private static void Place(Transform t, (Vector3 At, Vector3 Forward) pose)
    {
        t.Position = pose.At;
        t.LookAt(pose.At + pose.Forward, Vector3.UnitY);
    }

    private Spot Where(Vector3 world)
    {
        var local = Vector3.Transform(world - m_Camera.Transform.Position, Quaternion.Conjugate(m_Camera.Transform.Rotation));
        float tv = MathF.Tan(m_Camera.FieldOfView * MathF.PI / 360f);
        if (local.Z <= 1e-4f) return new Spot(0f, 0f, local.Z);
        return new Spot(local.X / (local.Z * tv * m_Camera.Aspect), local.Y / (local.Z * tv), local.Z);
    }

    public void Dispose() => m_Host.Dispose();
}
