/*
 * Fills a list with clones of a hidden template slot, rebuilt each time the screen becomes
 * visible. OnLayout finds the template and the list root, OnActivate refreshes the star count and
 * calls UpdateList, and CreateSlot makes one slot per challenge and a final one with id -1.
 */
using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>Every challenge of the table as a slot, then a placeholder for those to come.</summary>
public partial class SceneChallenge : SPController
{
    public SceneObject? m_Template;
    public Transform? m_ListRoot;
    /// <summary>
    /// Holds the live clones so UpdateList can destroy them before building new ones; otherwise
    /// each visit would add another set.
    /// </summary>
    public readonly List<UIChallengeSlot> m_Slots = new();
    public Label? m_Stars;

    public override void OnLayout()
    {
        m_Template = Part("Panel/List/Content/Slot");
        m_Template?.SetActive(false);
        m_ListRoot = Part("Panel/List/Content")?.Transform;
        Wire("Panel/Header/Close", ClickClose);
        m_Stars = Part<Label>("Panel/Header/Stars/Count");
    }

    public override void OnActivate()
    {
        // A way back by key as on every other screen: without it the back key would quit the game from here.
        SPManager.Instance?.AddBackButtonEvent(SceneName, ClickClose);
        LocalPrefs.SetIntArray("lobby_openchallenge", [], 0);
        if (m_Stars != null) m_Stars.Text = (Race.GameMain.Instance?.GetTotalTrackStar() ?? 0).ToString(StringUtil.Culture);
        UpdateList();
    }

    public void UpdateList()
    {
        foreach (var s in m_Slots) Objects.Destroy(s.SceneObject);
        m_Slots.Clear();
        foreach (var c in TableManager.Instance.m_Challenge.Values) CreateSlot(c.id, false);
        CreateSlot(-1, true);
    }

    public void CreateSlot(int id, bool updatelater)
    {
        // Without a template or list root no slot is made and the screen stays empty.
        if (m_Template == null || m_ListRoot == null) return;
        var o = Objects.Instantiate(m_Template, m_ListRoot);
        o.Name = updatelater ? "UpdateLater" : "Challenge" + id;
        o.Transform.LocalScale = System.Numerics.Vector3.One;
        var slot = o.GetComponent<UIChallengeSlot>() ?? o.AddComponent<UIChallengeSlot>();
        // Bound before activation, and filled by Load only after it.
        slot.Bind();
        o.SetActive(true);
        slot.Load(id, updatelater);
        m_Slots.Add(slot);
    }

    public void ClickClose()
    {
        PlaySound("UI_Common_Cancel");
        SPManager.Instance?.Close(SceneName);
        // Opened after the close, so the lobby ends up as the top screen with the focus.
        SPManager.Instance?.Open(ScreenNames.SceneLobby);
    }
}
