using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tracks;

/// <summary>Turns a car model's wheels with the car's speed along the rail.</summary>
public class WheelSpin : Behaviour
{
    public Car? m_Car;
    public Transform[] m_Wheels = [];
    public float[] m_Radius = [];

    /// <summary>The wheels' current turn in radians.</summary>
    public float m_Angle;

    public void Setup(Car car, Transform model)
    {
        m_Car = car;
        var wheels = model.SceneObject.GetComponentsInChildren<MeshDisplay>().Where(d => d.SceneObject.Name.StartsWith("Wheel", StringComparison.Ordinal)).ToList();
        m_Wheels = wheels.Select(d => d.Transform).ToArray();
        m_Radius = wheels.Select(d => d.Mesh is { } m ? MathF.Max(0.05f, (m.Bounds.Max.Y - m.Bounds.Min.Y) / 2 * model.LocalScale.Y) : 0.25f).ToArray();
    }

    public override void OnLateFrame()
    {
        if (m_Car == null || m_Wheels.Length == 0) return;
        var r = m_Radius.Length > 0 ? m_Radius[0] : 0.25f;
        // Rolling without slip: the angle follows the distance covered.
        m_Angle = (m_Angle + m_Car.m_Speed * Clock.DeltaTime / r) % MathF.Tau;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, m_Angle);
        foreach (var w in m_Wheels) w.LocalRotation = q;
    }
}
