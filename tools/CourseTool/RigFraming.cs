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
    // The part of the picture the race screen leaves open: below the time and lap bars, inside the side margins
    // (viewport units, −1 … 1 from left/bottom to right/top), with a margin for what the game's lanes add to the tool's.
    public const float Left = -0.75f, Right = 0.75f, Bottom = -0.75f, Top = 0.4f;

    // The player's car stands below the countdown's best-time box, which reaches down to about −0.19 (the rig
    // keeps the look-ahead point behind the car inside its dead zone, so the car sits little lower than that).
    public const float PlayerTop = -0.17f;

    /// <summary>Where a car's roof lies in the picture (x, y in −1 … 1) and how far in front of the camera.</summary>
    public readonly record struct Spot(float X, float Y, float Depth)
    {
        public bool Inside => Depth > 0f && X >= Left && X <= Right && Y >= Bottom && Y <= Top;
    }

    /// <summary>Both cars a second into the countdown and settled, the settled lens, and how large the player's car looks.</summary>
    public readonly record struct Shot(Spot Player, Spot Ghost, Spot PlayerSettled, Spot GhostSettled, float Fov)
    {
        public bool Frames => Frame(PlayerTop);

        /// <summary>Both cars in the open part of the picture, the player's no higher than <paramref name="playerTop"/>.</summary>
        public bool Frame(float playerTop) => Player.Inside && Ghost.Inside && PlayerSettled.Inside && GhostSettled.Inside
            && Player.Y <= playerTop && PlayerSettled.Y <= playerTop;

        /// <summary>Whether the player's car hides behind the big countdown digits in the middle of the picture.</summary>
        public bool PlayerUnderCountdown => MathF.Abs(PlayerSettled.X) < 0.3f && PlayerSettled.Y is > -0.05f and < 0.45f;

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
