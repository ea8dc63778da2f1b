using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>
/// A control the player presses or reaches with the keyboard or a gamepad: it tints its image for hover, press and
/// disabled, moves its content down while pressed, and is one stop of the focus navigation.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable = true;

    /// <summary>Takes part in keyboard and gamepad focus moves.</summary>
    public bool Navigable = true;

    /// <summary>The image tinted by the state; the one on this object when none is given.</summary>
    public Image? TargetGraphic;

    /// <summary>Layout units the content moves down while pressed.</summary>
    public float PressDepth = 4f;

    [NonSerialized] internal bool m_Hovered;
    [NonSerialized] internal bool m_Pressed;
    [NonSerialized] private Color m_BaseColor;
    [NonSerialized] private bool m_HaveBase;
    [NonSerialized] private bool m_Shifted;

    public bool IsHovered => m_Hovered;
    public bool IsPressed => m_Pressed;

    public UiRect? Rect => GetComponent<UiRect>();

    /// <summary>Whether a press, a confirm or a focus move may reach it now.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<AlphaGroup>() is { Enabled: true } g && (!g.Interactable || !g.BlocksHits)) return false;
        return true;
    }

    /// <summary>Enter, A or a click on it.</summary>
    public virtual void OnSubmit() { }

    /// <summary>A press began on it.</summary>
    public virtual void OnPointerDown(Vector2 screen) { }

    /// <summary>The pressing finger moved (only while it holds this control).</summary>
    public virtual void OnDrag(Vector2 screen) { }

    /// <summary>Left and right on a focused control; true when it used the key (a slider), false to let the focus move.</summary>
    public virtual bool OnMove(UiKey key) => false;

    public override void OnCreate() => TargetGraphic ??= GetComponent<Image>();

    public override void OnDeactivate()
    {
        m_Hovered = false;
        m_Pressed = false;
        ApplyVisual();
    }

    public override void OnLateFrame() => ApplyVisual();

    private void ApplyVisual()
    {
        var g = TargetGraphic;
        if (g != null && Objects.Exists(g))
        {
            if (!m_HaveBase) { m_BaseColor = g.Color; m_HaveBase = true; }
            var c = m_BaseColor;
            if (!IsInteractable()) c = c with { A = c.A * 0.4f };
            else if (m_Pressed) c = new Color(c.R * 0.78f, c.G * 0.78f, c.B * 0.78f, c.A);
            else if (m_Hovered || UiEvents.IsFocused(this)) c = Color.Lerp(c, Color.White, 0.14f) with { A = c.A };
            g.Color = c;
        }
        var shift = m_Pressed && IsInteractable();
        if (shift == m_Shifted) return;
        m_Shifted = shift;
        var d = shift ? -PressDepth : PressDepth;
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponent<UiRect>() is { } r) r.AnchoredPosition += new Vector2(0, d);
    }

    /// <summary>Changes the resting tint (the state tints are derived from it).</summary>
    public void SetBaseColor(Color c)
    {
        m_BaseColor = c;
        m_HaveBase = true;
    }
}
