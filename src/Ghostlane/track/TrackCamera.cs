using System.Numerics;
using Ghostlane.Protocol.Rails;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// A trackside rig: slides the race camera along a short rail level with the player's car, pans and tilts only as far
/// as needed to keep its targets inside a central dead zone, and zooms so the group fills the picture.
/// </summary>
public class TrackCamera : Behaviour
{
    private const float RadToDeg = 57.29578f;

    public Camera? m_MainCamera;
    public Transform? m_Target;
    public Transform[] m_TargetGroup = [];
    public Vector3 m_TargetOffset;
    public float m_TargetSize;
    public float m_FovMin = 10f;
    public float m_FovMax = 60f;
    public float m_FovDamp = 2f;
    public float m_DollyX1;
    public float m_DollyX2;
    public float m_DollyDamp = 1f;
    public float m_DeadZoneWidth = 0.5f;
    public float m_DeadZoneHeight = 0.5f;
    public float m_RotateDamp = 1f;
    public float m_RotationX;
    public float m_RotationY;
    public float m_DollyPosition = 0.5f;

    public void SetTargetAndTargetGroup(Transform? target, Transform[] group)
    {
        m_Target = target;
        m_TargetGroup = group;
        ResetTransfrom();
    }

    // The cars move in the frame pass, so the camera follows once they have.
    public override void OnLateFrame()
    {
        if (m_Target == null || !Objects.Exists(m_Target.SceneObject)) return;
        float dt = Clock.DeltaTime;
        UpdateTransform(dt);
        UpdateRotationAndFOV(dt);
    }

    /// <summary>Aims straight at the first target and lets the rig settle for three simulated seconds.</summary>
    public void ResetTransfrom()
    {
        if (m_MainCamera == null || m_TargetGroup.Length == 0 || m_TargetGroup[0] == null) return;
        var p = m_TargetGroup[0].TransformPoint(m_TargetOffset);
        var v = p - m_MainCamera.Transform.Position;
        var flat = new Vector3(v.X, 0f, v.Z);
        float g = flat.Length();
        if (g > 1e-6f)
        {
            var h = flat / g;
            m_RotationY = (h.X < 0f ? -1f : 1f) * MathF.Acos(Math.Clamp(h.Z, -1f, 1f)) * RadToDeg;
        }
        float len = new Vector3(0f, v.Y, g).Length();
        if (len > 1e-6f) m_RotationX = (v.Y > 0f ? -1f : 1f) * MathF.Acos(Math.Clamp(g / len, -1f, 1f)) * RadToDeg;
        for (int i = 0; i < 300; i++)
        {
            UpdateTransform(0.01f);
            UpdateRotationAndFOV(0.01f);
        }
    }

    /// <summary>Rail ends in the world: the rig's position plus its right axis times each offset.</summary>
    public (Vector3 A, Vector3 B, float W) Rail()
    {
        var right = Transform.Right;
        var o = Transform.Position;
        return (o + right * m_DollyX1, o + right * m_DollyX2, MathF.Abs(m_DollyX1) + MathF.Abs(m_DollyX2));
    }

    public void UpdateTransform(float dt)
    {
        if (m_MainCamera == null || m_Target == null) return;
        var (a, b, w) = Rail();
        float s = PositionPointToLineSegment(m_Target.Position, a, b, out _);
        m_DollyPosition += Damp(s * w - m_DollyPosition, m_DollyDamp, dt);
        float f = w > 0f ? Math.Clamp(m_DollyPosition / w, 0f, 1f) : 0f;
        m_MainCamera.Transform.Position = a + (b - a) * f;
    }

    public void UpdateRotationAndFOV(float dt)
    {
        var cam = m_MainCamera;
        if (cam == null || m_TargetGroup.Length == 0) return;
        float tv = MathF.Tan(cam.FieldOfView * MathF.PI / 180f * 0.5f);
        float th = tv * cam.Aspect;
        var camPos = cam.Transform.Position;
        var inv = Quaternion.Conjugate(cam.Transform.Rotation);
        float maxX = 0, minX = 0, maxY = 0, minY = 0;
        for (int i = 0; i < m_TargetGroup.Length; i++)
        {
            var t = m_TargetGroup[i];
            if (t == null) continue;
            var world = i == 0 ? t.TransformPoint(m_TargetOffset) : t.Position;
            var l = Vector3.Transform(world - camPos, inv);
            // A point on or behind the camera plane has no place in the picture.
            if (l.Z <= 1e-4f) continue;
            float x = l.X / l.Z, y = l.Y / l.Z, r = m_TargetSize / l.Z;
            // An extreme of exactly 0 counts as unset, so the next entry replaces it.
            if (maxX == 0f || x + r > maxX) maxX = x + r;
            if (minX == 0f || x - r < minX) minX = x - r;
            if (maxY == 0f || y + r > maxY) maxY = y + r;
            if (minY == 0f || y - r < minY) minY = y - r;
        }

        float dx = th * m_DeadZoneWidth;
        float pan = 0f;
        if (minX < -dx) pan = -Angle(new Vector3(minX, 0, 1), new Vector3(-dx, 0, 1));
        if (maxX > dx) pan += Angle(new Vector3(maxX, 0, 1), new Vector3(dx, 0, 1));
        m_RotationY += Damp(pan * RadToDeg, m_RotateDamp, dt);

        float dy = tv * m_DeadZoneHeight;
        float tilt = 0f;
        if (minY < -dy) tilt = Angle(new Vector3(0, minY, 1), new Vector3(0, -dy, 1));
        if (maxY > dy) tilt -= Angle(new Vector3(0, maxY, 1), new Vector3(0, dy, 1));
        m_RotationX += Damp(tilt * RadToDeg, m_RotateDamp, dt);

        cam.Transform.Rotation = EulerMath.FromEuler(m_RotationX, m_RotationY, 0f);

        float goal = GoalFov(minX, maxX, minY, maxY, tv, th, m_FovMin, m_FovMax);
        cam.FieldOfView += Damp(goal - cam.FieldOfView, m_FovDamp, dt);
    }

    /// <summary>The field of view that holds the group: between centred on the axis and just its own spread, clamped.</summary>
    public static float GoalFov(float minX, float maxX, float minY, float maxY, float tv, float th, float fovMin, float fovMax)
    {
        float k = th > 0f ? tv / th : 1f;
        float extent = MathF.Max(2f * MathF.Atan(MathF.Max(MathF.Abs(minY), MathF.Abs(maxY))), k * 2f * MathF.Atan(MathF.Max(MathF.Abs(maxX), MathF.Abs(minX)))) * RadToDeg;
        float spread = MathF.Max(2f * MathF.Atan((maxY - minY) * 0.5f), k * 2f * MathF.Atan((maxX - minX) * 0.5f)) * RadToDeg;
        float goal = extent + (spread - extent) * 0.25f;
        return Math.Clamp(goal, fovMin, fovMax);
    }

    private static float Angle(Vector3 u, Vector3 v) => MathF.Acos(MathF.Min(1f, Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v))));

    /// <summary>The part of a remaining error to remove this step: 99 % of it goes in <paramref name="dampTime"/> seconds at any frame rate.</summary>
    public static float Damp(float initial, float dampTime, float deltaTime)
    {
        if (dampTime < 0.00001f || MathF.Abs(initial) < 0.00001f) return initial;
        if (deltaTime < 0.00001f) return 0f;
        return initial - initial / MathF.Exp(4.6051702f / dampTime * deltaTime);
    }

    public static float PositionPointToLineSegment(Vector3 p, Vector3 p0, Vector3 p1, out Vector3 on_line) =>
        RailMath.PositionPointToLineSegment(p, p0, p1, out on_line);
}
