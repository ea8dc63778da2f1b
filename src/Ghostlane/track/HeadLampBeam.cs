using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tracks;

/// <summary>
/// The light a car's head lamps throw on the road ahead: one cone from between the lamps, tipped a little down, on
/// while the car's front lights are (night courses). The lamp glass itself glows through its own material. The lowest
/// quality level drops the cones, as it drops shadows: the glass still glows.
/// </summary>
public class HeadLampBeam : Behaviour
{
    /// <summary>How far below straight ahead the cone points, in degrees: the pool lands a few car lengths ahead.</summary>
    public const float Pitch = 7f;

    public Car? m_Car;
    public SpotLight? m_Light;

    /// <summary>A cone at the middle of the model's "Lights" part, pointing the model's way.</summary>
    public void Setup(Car car, Transform model, bool ghost)
    {
        m_Car = car;
        var lamps = model.SceneObject.GetComponentsInChildren<MeshDisplay>().FirstOrDefault(d => d.SceneObject.Name == "Lights");
        var at = lamps?.Mesh is { } m ? lamps.Transform.LocalPosition + (m.Bounds.Min + m.Bounds.Max) / 2 : new Vector3(0, 0.3f, 1f);
        var beam = new SceneObject("HeadBeam");
        beam.Transform.SetParent(model, false);
        beam.Transform.LocalPosition = at;
        beam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Pitch * MathF.PI / 180f);
        m_Light = beam.AddComponent<SpotLight>();
        // The ghost's lamps are paler, like the rest of it.
        m_Light.Intensity = ghost ? 2f : 3f;
        if (ghost) m_Light.Color = new Color(0.75f, 0.9f, 1f);
        m_Light.Enabled = Lit(car);
    }

    /// <summary>The lowest quality level (4 is the lowest) that still draws the cones' light.</summary>
    public const int LowestLitLevel = 3;

    private static bool Lit(Car car) => car.m_FrontLightOn && Gameplay.m_GlobalLod <= LowestLitLevel;

    public override void OnLateFrame()
    {
        if (m_Light != null && m_Car != null) m_Light.Enabled = Lit(m_Car);
    }
}
