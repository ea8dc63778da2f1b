using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>One row of a challenge ranking: place, name and time, framed as the player's own row or as another's.</summary>
public partial class UIRankingSlot : Behaviour
{
    public Label? m_Place, m_Name, m_Time;
    public SceneObject? m_MyFrame, m_NormalFrame;

    public void Bind()
    {
        T? Find<T>(string path) where T : class => Transform.Find(path)?.SceneObject.GetComponent<T>();
        m_Place = Find<Label>("Place");
        m_Name = Find<Label>("Name");
        m_Time = Find<Label>("Time");
        m_MyFrame = Transform.Find("MyFrame")?.SceneObject;
        m_NormalFrame = Transform.Find("Frame")?.SceneObject;
    }

    public void Load(int ranking, string name, int time, bool myranking)
    {
        if (m_Place != null) m_Place.Text = PlaceText(ranking);
        if (m_Name != null) m_Name.Text = NameText(name);
        if (m_Time != null) m_Time.Text = TimeText(time);
        m_MyFrame?.SetActive(myranking);
        m_NormalFrame?.SetActive(!myranking);
    }
}
