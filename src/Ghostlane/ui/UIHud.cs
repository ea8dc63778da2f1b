using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>A name tag over a car: the player's mark, the ghost's nickname, or the last-lap mark; a shown mark goes after its time.</summary>
public class UIHud : Behaviour, INameTag
{
    public SceneObject? m_Player;
    public SceneObject? m_Ghost;
    public SceneObject? m_LastLap;
    public UiRect? m_FrameRect;
    public Label? m_TextNickname;
    public float m_Timer;
    public bool m_Visible = true;

    public bool Visible
    {
        get => m_Visible;
        set => m_Visible = value;
    }

    bool INameTag.IsVisible => m_Visible;

    /// <summary>A tag from its layout, at the screen's interface scale.</summary>
    public static UIHud? Create(Transform? parent)
    {
        var o = UiLayoutLoader.Load("UIHud", parent);
        if (o == null) return null;
        var h = o.AddComponent<UIHud>();
        SceneObject? P(string path) => o.Transform.Find(path)?.SceneObject;
        h.m_Player = P("Player");
        h.m_Ghost = P("Ghost");
        h.m_LastLap = P("LastLap");
        h.m_FrameRect = h.m_Ghost?.GetComponent<UiRect>();
        h.m_TextNickname = P("Ghost/Nickname")?.GetComponent<Label>();
        return h;
    }

    public void Load(string nickname, bool ghost)
    {
        SceneObject.Name = ghost ? nickname : "player";
        Visible = true;
        if (ghost && m_TextNickname != null) m_TextNickname.Text = nickname;
        if (ghost && m_FrameRect != null)
            m_FrameRect.SizeDelta = new Vector2(Math.Clamp(TextLayout.Width(nickname, 22, true) + 36, 90, 260), m_FrameRect.SizeDelta.Y);
        m_Timer = 0;
        m_Player?.SetActive(!ghost);
        m_Ghost?.SetActive(ghost);
        m_LastLap?.SetActive(false);
    }

    public void SetStart()
    {
        m_Player?.SetActive(true);
        m_LastLap?.SetActive(false);
        Visible = true;
        m_Timer = 5f;
    }

    public void SetLastLap()
    {
        m_Player?.SetActive(false);
        m_LastLap?.SetActive(true);
        Visible = true;
        m_Timer = 5f;
    }

    public float GetFrameWidth() => m_FrameRect?.Size.X ?? 0;

    public override void OnFrame() => Tick(Clock.DeltaTime);

    public void Tick(float dt)
    {
        if (m_Timer <= 0) return;
        m_Timer -= dt;
        if (m_Timer <= 0) Visible = false;
    }

    public override void OnLateFrame()
    {
        // Tags sit in screen pixels; they take the interface's scale and lay out their own parts.
        var s = MainScene.InterfaceScale();
        Transform.LocalScale = new Vector3(s, s, 1);
        if (GetComponent<UiRect>() is { } r) UiLayout.LayOutBelow(r);
    }
}
