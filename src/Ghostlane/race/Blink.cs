using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>The car body's flash: one soft half-second pulse of emission when the car starts to spin or touches the other car.</summary>
public class Blink : Behaviour
{
    /// <summary>Blink modes; <see cref="Boost"/> exists but nothing enters it.</summary>
    public enum State
    {
        Idle = 0,
        Blink = 1,
        Boost = 2,
    }

    /// <summary>Length of one flash in seconds of real time.</summary>
    public const float Length = 0.5f;

    public MeshRenderer[] m_MeshRnderers = [];
    public float m_Power = 0.25f;
    public List<Material> m_Materials = new();
    public float m_Timer;
    public State m_State;

    [NonSerialized] private Car? m_Car;

    public override void OnActivate()
    {
        // The car says when to flash; the blink follows it.
        m_Car = SceneObject.GetComponentInParent<Car>(includeInactive: true);
        if (m_Car is not null) m_Car.BlinkChanged += OnCarBlink;
    }

    public override void OnDeactivate()
    {
        if (m_Car is not null) m_Car.BlinkChanged -= OnCarBlink;
        m_Car = null;
    }

    private void OnCarBlink(bool on) => SetState(on ? State.Blink : State.Idle);

    /// <summary>Lights the materials of the active body renderers (Blink) or puts them out (Idle); restarts the timer.</summary>
    public void SetState(State state)
    {
        if (state == State.Blink)
        {
            m_Materials.Clear();
            foreach (MeshRenderer renderer in m_MeshRnderers)
            {
                if (renderer is null || !Objects.Exists(renderer) || !renderer.SceneObject.ActiveInHierarchy) continue;
                foreach (Material material in renderer.Materials)
                {
                    material.EnableKeyword("_EMISSION");
                    m_Materials.Add(material);
                }
            }
        }
        else if (state == State.Idle)
        {
            foreach (Material material in m_Materials) material.DisableKeyword("_EMISSION");
        }
        m_Timer = 0f;
        m_State = state;
    }

    public override void OnFrame()
    {
        if (m_State != State.Blink) return;
        m_Timer += Clock.UnscaledDeltaTime;
        Color color = Color.Lerp(Color.Black, Color.White, MathF.Sin(m_Timer * MathF.Tau) * m_Power);
        foreach (Material material in m_Materials) material.SetColor("_BlendColor", color);
        if (m_Timer > Length) SetState(State.Idle);
    }
}
