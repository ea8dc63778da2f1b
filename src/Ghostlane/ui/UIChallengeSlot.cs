/*
 * Presents one challenge and starts it or opens its ranking. Bind finds the parts and wires the
 * buttons once, Load then fills the slot for an id, using GroupsFor to choose the visible groups.
 * The click handlers work on the id stored by the last Load. The slot does not poll, so a change
 * in stars, records or the new mark appears only after another Load.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>One challenge of the list: locked until the player's stars reach its need, then startable with its ranking; or the last placeholder announcing more to come.</summary>
public partial class UIChallengeSlot : Behaviour
{
    public int m_Id;
    public Label? m_Name, m_Desc, m_DisabledDesc, m_Best;
    public SceneObject? m_Start, m_Disabled, m_UpdateLater, m_Rank, m_New, m_Title;

    public void Bind()
    {
        T? Find<T>(string path) where T : class => Transform.Find(path)?.SceneObject.GetComponent<T>();
        m_Title = Transform.Find("Title")?.SceneObject;
        m_Name = Find<Label>("Title/Name");
        m_Desc = Find<Label>("Title/Desc");
        m_Best = Find<Label>("Title/Best");
        m_Start = Transform.Find("Start")?.SceneObject;
        m_Rank = Transform.Find("Rank")?.SceneObject;
        m_Disabled = Transform.Find("Disabled")?.SceneObject;
        m_DisabledDesc = Find<Label>("Disabled/Desc");
        m_UpdateLater = Transform.Find("UpdateLater")?.SceneObject;
        m_New = Transform.Find("Title/New")?.SceneObject;
        if (Find<Button>("Start") is { } start) start.Clicked += ClickStart;
        if (Find<Button>("Rank") is { } rank) rank.Clicked += ClickRanking;
    }

    public void Load(int id, bool updatelater)
    {
        m_Id = id;
        var main = GameMain.Instance;
        var row = TableManager.Instance.GetChallenge(id);
        // Without GameMain the player counts as having 0 stars, and without a table row the need
        // is 0.
        var g = GroupsFor(updatelater, main?.GetTotalTrackStar() ?? 0, row?.starneeds ?? 0);
        m_Start?.SetActive(g.Start);
        m_Rank?.SetActive(g.Rank);
        m_Disabled?.SetActive(g.Disabled);
        m_UpdateLater?.SetActive(g.UpdateLater);
        m_Title?.SetActive(!updatelater);
        m_New?.SetActive(!updatelater && (main?.m_OpenChallenge.Contains(id) ?? false));
        // The groups are already switched by now; a placeholder or an id without a row keeps
        // whatever texts it had.
        if (updatelater || row == null) return;
        if (m_Name != null) m_Name.Text = ScreenText.Named("challenge_", id);
        if (g.Disabled)
        {
            if (m_DisabledDesc != null) m_DisabledDesc.Text = StringUtil.ToStringValueIngameText("challenge_unlock_desc", row.starneeds);
            if (m_Desc != null) m_Desc.Text = StringUtil.ToStringValueIngameText("challenge_stagecount", row.stage.Length);
        }
        else if (m_Desc != null) m_Desc.Text = StringUtil.ToStringValueIngameText("challenge_stagecount", row.stage.Length);
        // A record of 0 means no time yet, and the label is hidden rather than showing a zero
        // time.
        var best = main?.GetChallengeTimeRecord(id) ?? 0;
        if (m_Best != null)
        {
            m_Best.SceneObject.SetActive(best > 0);
            if (best > 0) m_Best.Text = StringUtil.GetIngameText("ui_challenge_best") + " " + UIRankingSlot.TimeText(best);
        }
    }

    public void ClickStart()
    {
        var main = GameMain.Instance;
        if (main == null) return;
        // Starting a challenge uses up its new mark. The shortened list is saved before the start,
        // so the mark does not come back from the preferences.
        main.m_OpenChallenge.Remove(m_Id);
        LocalPrefs.SetIntArray("openchallenge", main.m_OpenChallenge.ToArray(), 0);
        main.StartChallenge(m_Id);
    }

    public void ClickRanking()
    {
        var main = GameMain.Instance;
        if (main == null) return;
        // An empty first page is taken as not loaded yet and goes through the fetch; otherwise the
        // popup opens at once with the rows already held.
        if (main.GetChallengeRanking(m_Id, 0, PopupRanking.PageSize).Length == 0) StartRoutine(LoadAndOpen(m_Id));
        else SPManager.Instance?.Open(ScreenNames.PopupRanking, new PopupRankingData(m_Id));
    }

    /// <summary>
    /// Fetches the first page behind a faded screen and opens the popup only after the fade back
    /// in. The id is a parameter, so loading the slot with another challenge meanwhile does not
    /// change which ranking opens. The popup opens even if the fetch brought no rows.
    /// </summary>
    public IEnumerator<object?> LoadAndOpen(int id)
    {
        var main = GameMain.Instance;
        if (main == null) yield break;
        yield return main.FadeOut(0.25f);
        yield return main.OnEnumChallengeRanking(id, 0, PopupRanking.PageSize);
        yield return main.FadeIn(false);
        SPManager.Instance?.Open(ScreenNames.PopupRanking, new PopupRankingData(id));
    }
}
