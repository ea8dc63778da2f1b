/*
 * Drives an alpha group's opacity through a small state machine, with an optional panel whose
 * position and scale are derived from that opacity. StartFade and FadeOut only set the state and
 * duration; Step, called each frame with unscaled time, does the moving. OnCreate must run before
 * the panel is moved, since it records the resting place that later offsets are measured from.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>
/// A screen's or panel's fade and slide-in: the alpha group on the same object goes 0 → 1 (or back) in real time, and an
/// optional panel slides from an offset and scales up with an ease-out as it appears.
/// </summary>
public class FadeCanvas : Behaviour
{
    public Vector2 m_FadePosition;
    public UiRect? m_PanObject;
    public bool m_AutoFade;
    public bool m_AutoHide;
    public float m_FadeScale = 1f;
    public float m_HideTime;
    public Vector2 m_LocalPosition;
    /// <summary>
    /// 0 is idle, 1 fading in, 2 fading out, 3 fading out and then deactivating the object.
    /// </summary>
    public int m_State;
    public AlphaGroup? m_Canvas;
    /// <summary>
    /// The length of the current fade in seconds; it is not counted down.
    /// </summary>
    public float m_Timer;
    public float m_Alpha = 1f;
    public float m_HideTimer;

    public override void OnCreate()
    {
        m_Canvas = GetComponent<AlphaGroup>() ?? SceneObject.AddComponent<AlphaGroup>();
        m_Canvas.Alpha = m_Alpha;
        if (m_PanObject != null)
        {
            m_LocalPosition = m_PanObject.AnchoredPosition;
            m_PanObject.AnchoredPosition = m_LocalPosition + m_FadePosition;
        }
    }

    public override void OnActivate()
    {
        if (m_AutoFade)
        {
            m_State = 0;
            m_Timer = 0;
            m_Alpha = 0;
            if (m_PanObject != null) m_PanObject.AnchoredPosition = m_LocalPosition + m_FadePosition;
            if (m_Canvas != null) m_Canvas.Alpha = 0;
            StartFade(true, 0.25f);
        }
        if (m_AutoHide) m_HideTimer = m_HideTime;
    }

    /// <summary>
    /// A fade-in restarts from transparent, while a fade-out continues from the present alpha, so
    /// from 0.5 it takes half the given time.
    /// </summary>
    public void StartFade(bool fadein, float time)
    {
        if (fadein)
        {
            m_Alpha = 0;
            if (m_Canvas != null) m_Canvas.Alpha = 0;
            m_State = 1;
        }
        else m_State = 2;
        m_Timer = time;
    }

    public void FadeIn(float time) => StartFade(true, time);

    public void FadeOut(bool afterclose)
    {
        StartFade(false, 0.25f);
        m_State = afterclose ? 3 : 2;
    }

    public override void OnFrame() => Step(Clock.UnscaledDeltaTime);

    /// <summary>One frame of the fade with a real-time step.</summary>
    public void Step(float dt)
    {
        if (m_State != 0)
        {
            // The share of a full fade covered by this step: 0.05 s of a 0.25 s fade adds 0.2. A
            // zero length finishes in one step.
            var d = m_Timer > 0 ? dt / m_Timer : 1f;
            if (m_State == 1)
            {
                m_Alpha += d;
                if (m_Alpha >= 1) { m_Alpha = 1; m_State = 0; }
            }
            else
            {
                m_Alpha -= d;
                if (m_Alpha <= 0)
                {
                    m_Alpha = 0;
                    var hide = m_State == 3;
                    m_State = 0;
                    if (hide) SceneObject.SetActive(false);
                }
            }
        }
        if (m_Canvas != null) m_Canvas.Alpha = m_Alpha;
        if (m_PanObject != null)
        {
            // The panel arrives when alpha reaches 0.75, ahead of the full fade. At alpha 0.375, k
            // is 0.5 and e about 0.82, so most of the way is already covered.
            var k = MathF.Min(1, m_Alpha / 0.75f);
            var e = 1 - MathF.Pow(1 - k, 2.5f);
            m_PanObject.AnchoredPosition = Vector2.Lerp(m_LocalPosition + m_FadePosition, m_LocalPosition, e);
            if (m_FadeScale != 1)
            {
                var s = m_FadeScale + (1 - m_FadeScale) * e;
                m_PanObject.Transform.LocalScale = new Vector3(s, s, s);
            }
        }
        // The hide delay runs only while no fade is in progress.
        if (m_State == 0 && m_AutoHide && m_HideTime > 0)
        {
            m_HideTimer -= dt;
            if (m_HideTimer < 0)
            {
                m_HideTimer = 0;
                FadeOut(false);
            }
        }
    }
}
