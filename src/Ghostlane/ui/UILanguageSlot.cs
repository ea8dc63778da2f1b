using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>One language of the language popup: its flag and name, and a mark while it is the current language.</summary>
public class UILanguageSlot : Behaviour
{
    public Language m_Language;
    public Label? m_Name;
    public Image? m_Flag;
    public SceneObject? m_Selected, m_NotSelected;
    public Button? m_Button;
    public event Action? onClick;
    private float m_Refresh;

    public void Bind()
    {
        m_Name = Transform.Find("Name")?.SceneObject.GetComponent<Label>();
        m_Flag = Transform.Find("Flag")?.SceneObject.GetComponent<Image>();
        m_Selected = Transform.Find("Selected")?.SceneObject;
        m_NotSelected = Transform.Find("NotSelected")?.SceneObject;
        m_Button = GetComponent<Button>();
        if (m_Button != null) m_Button.Clicked += () => onClick?.Invoke();
    }

    public void Load(Language lan)
    {
        m_Language = lan;
        // Each language names itself in its own script, so a player who cannot read the current one still finds theirs.
        if (m_Name != null) m_Name.Text = ScreenText.Named("language_", lan);
        if (m_Flag != null) m_Flag.Sprite = TableManager.Instance.GetFlag(lan.ToString())?.imagesprite;
        UpdateState();
    }

    public void UpdateState()
    {
        var current = GameMain.Instance?.m_Language ?? StringUtil.CurrentLanguage;
        m_Selected?.SetActive(current == m_Language);
        m_NotSelected?.SetActive(current != m_Language);
    }

    public override void OnActivate()
    {
        m_Refresh = 0.1f;
        UpdateState();
    }

    public override void OnFrame()
    {
        m_Refresh -= Clock.UnscaledDeltaTime;
        if (m_Refresh > 0) return;
        m_Refresh += 0.1f;
        UpdateState();
    }
}
