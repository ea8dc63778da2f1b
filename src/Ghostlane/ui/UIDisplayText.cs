using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>A label that shows one localised text: it reads its key again when created, when shown and after a language change.</summary>
public class UIDisplayText : Behaviour
{
    public string m_TextId = "";
    public Label? m_Label;

    public override void OnCreate()
    {
        m_Label = GetComponent<Label>();
        Refresh();
    }

    public override void OnActivate() => Refresh();

    public void Refresh()
    {
        m_Label ??= GetComponent<Label>();
        if (m_Label == null || string.IsNullOrEmpty(m_TextId)) return;
        m_Label.Text = StringUtil.GetIngameText(m_TextId);
    }
}
