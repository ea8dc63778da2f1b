/*
 * Builds one slot per language by copying a template from the layout, and hands a clicked language
 * to GameMain. OnActivate rebuilds the whole list, while OnLanguageChanged only reloads the slots
 * already there. The Close button and the back key share ClickClose.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>The five languages as slots; choosing one switches every text at once and leaves the popup open.</summary>
public partial class PopupLanguage : SPController
{
    /// <summary>
    /// Sets the order on screen; a language left out gets no slot.
    /// </summary>
    public static readonly Language[] Order = [Language.ko, Language.ja, Language.zhcn, Language.zhtw, Language.en];

    public SceneObject? m_Template;
    public Transform? m_ListRoot;
    public readonly List<UILanguageSlot> m_Slots = new();

    public override void OnLayout()
    {
        m_Template = Part("Panel/List/Slot");
        // The template sits inside the visible list, so it must stay hidden, and each copy is
        // switched on separately.
        m_Template?.SetActive(false);
        m_ListRoot = Part("Panel/List")?.Transform;
        Wire("Panel/Close", ClickClose);
    }

    public override void OnActivate()
    {
        SPManager.Instance?.AddBackButtonEvent(SceneName, ClickClose);
        UpdateList();
    }

    public void UpdateList()
    {
        // Destroys only the copies kept in m_Slots; the template under the same parent must
        // survive for the next build.
        foreach (var s in m_Slots) Objects.Destroy(s.SceneObject);
        m_Slots.Clear();
        if (m_Template == null || m_ListRoot == null) return;
        foreach (var lan in Order)
        {
            var o = Objects.Instantiate(m_Template, m_ListRoot);
            o.Name = "Slot_" + lan;
            o.Transform.LocalScale = System.Numerics.Vector3.One;
            var slot = o.GetComponent<UILanguageSlot>() ?? o.AddComponent<UILanguageSlot>();
            slot.Bind();
            // Each pass of the loop has its own lan, so every handler keeps the language of its
            // slot.
            slot.onClick += () => ClickSlot(lan);
            o.SetActive(true);
            slot.Load(lan);
            m_Slots.Add(slot);
        }
    }

    public override void OnLanguageChanged()
    {
        // The names in brackets are in the current language, so the slots are read again.
        foreach (var s in m_Slots) s.Load(s.m_Language);
    }

    public void ClickSlot(Language lan)
    {
        PlaySound("UI_Option_Button");
        GameMain.Instance?.ChangeLanguage(lan, true);
    }

    public void ClickClose()
    {
        PlaySound("UI_Common_Cancel");
        SPManager.Instance?.Close(SceneName);
    }
}
