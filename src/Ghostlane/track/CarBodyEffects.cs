using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tracks;

/// <summary>
/// What the car's state shows on its model: the body lights up while its blink glows (near the drift limit, on a
/// touch) and grey smoke puffs from the rear wheels while it skids.
/// </summary>
public class CarBodyEffects : Behaviour
{
    public const int PuffCount = 18;
    public const float PuffLife = 0.7f;

    /// <summary>Seconds between two puffs while skidding.</summary>
    public const float PuffEvery = 0.04f;

    public Car? m_Car;
    public Blink? m_Blink;
    public Transform? m_Model;
    public MeshRenderer? m_HeadLights;
    public MeshRenderer? m_TailLights;

    public static readonly Color HeadLightOff = new(0.72f, 0.7f, 0.6f);
    public static readonly Color HeadLightOn = new(1f, 1f, 0.72f);
    public static readonly Color TailLightOff = new(0.45f, 0.04f, 0.04f);
    public static readonly Color TailLightOn = new(1f, 0.15f, 0.12f);

    private readonly SceneObject[] m_Puffs = new SceneObject[PuffCount];
    private readonly float[] m_Age = new float[PuffCount];
    private readonly Vector3[] m_Drift = new Vector3[PuffCount];
    private int m_Next;
    private float m_Since;
    private static Mesh? s_Puff;

    /// <summary>Puffs alive now, for tests.</summary>
    public int LivePuffs => m_Age.Count(a => a < PuffLife);

    /// <summary>Wires the effects to a car whose model has just been built; the renderers listed glow with the blink.</summary>
    public void Setup(Car car, Transform model, IEnumerable<MeshRenderer> glowing)
    {
        m_Car = car;
        m_Model = model;
        foreach (var r in model.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.SceneObject.Name == "Lights") m_HeadLights = r;
            else if (r.SceneObject.Name == "Tail") m_TailLights = r;
        }
        m_Blink = SceneObject.GetComponent<Blink>() ?? SceneObject.AddComponent<Blink>();
        m_Blink.m_MeshRnderers = glowing.ToArray();
        s_Puff ??= Mesh.Box(new Vector3(0.5f, 0.5f, 0.5f));
        for (int i = 0; i < PuffCount; i++)
        {
            m_Age[i] = PuffLife;
            if (m_Puffs[i] != null) continue;
            var o = new SceneObject("Smoke" + i);
            o.AddComponent<MeshDisplay>().Mesh = s_Puff;
            o.AddComponent<MeshRenderer>().SharedMaterials.Add(new Material("Smoke") { Color = new Color(0.85f, 0.85f, 0.85f, 0.5f) });
            o.SetActive(false);
            m_Puffs[i] = o;
        }
    }

    public override void OnDestroyed()
    {
        foreach (var p in m_Puffs)
            if (Objects.Exists(p)) Objects.Destroy(p);
    }

    public override void OnLateFrame()
    {
        Lights();
        Smoke(Clock.DeltaTime);
    }

    /// <summary>Head lamps bright when the course asks for lights, tail lamps bright while the car brakes.</summary>
    private void Lights()
    {
        if (m_Car == null) return;
        // A lit lamp glows by itself, so it reads at night and through the ghost's tint alike.
        if (m_HeadLights != null) SetLamp(m_HeadLights.Materials[0], m_Car.m_FrontLightOn, HeadLightOn, HeadLightOff);
        if (m_TailLights != null) SetLamp(m_TailLights.Materials[0], m_Car.m_RearLightOn && m_Car.IsDrive(), TailLightOn, TailLightOff);
    }

    private static void SetLamp(Material m, bool on, Color lit, Color off)
    {
        m.Color = on ? lit : off;
        m.SetColor("_EmissionColor", on ? new Color(lit.R * 0.9f, lit.G * 0.9f, lit.B * 0.9f) : Color.Black);
    }

    private void Smoke(float dt)
    {
        if (m_Car == null || m_Model == null) return;
        m_Since += dt;
        if (m_Car.m_SkidEffectOn && m_Car.IsDrive() && m_Since >= PuffEvery)
        {
            m_Since = 0f;
            int i = m_Next;
            m_Next = (m_Next + 1) % PuffCount;
            float side = (i & 1) == 0 ? 0.55f : -0.55f;
            var at = m_Model.TransformPoint(new Vector3(side, -0.2f, -0.75f));
            m_Puffs[i].Transform.Position = at;
            m_Puffs[i].SetActive(true);
            m_Age[i] = 0f;
            m_Drift[i] = new Vector3(0, 0.9f, 0) - m_Car.Velocity * 0.05f;
        }
        for (int i = 0; i < PuffCount; i++)
        {
            var p = m_Puffs[i];
            if (p == null || m_Age[i] >= PuffLife) continue;
            m_Age[i] += dt;
            if (m_Age[i] >= PuffLife)
            {
                p.SetActive(false);
                continue;
            }
            float t = m_Age[i] / PuffLife;
            p.Transform.Position += m_Drift[i] * dt;
            p.Transform.LocalScale = new Vector3(0.6f + 1.6f * t);
            var r = p.GetComponent<MeshRenderer>()!;
            r.Materials[0].Color = new Color(0.85f, 0.85f, 0.85f, 0.55f * (1f - t));
        }
    }
}
