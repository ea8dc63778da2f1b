/*
 * Lists a challenge's ranking page by page and keeps it current. Request starts RankingRequest on
 * the controller, which takes a page from GameMain's stored ranking or asks the server when there
 * is none, then adds the rows through UpdateList. OnFrame asks for the next page when the list
 * reaches its end, and for the first page again when the update time passes. Both wait until the
 * request under way is done. A first page also sets the own row, the list height and the scroll
 * position.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>A challenge's ranking in pages of 20 as the player scrolls, the player's own row pinned below when they are outside the top 100, and the time to the next update.</summary>
public partial class PopupRanking : SPController
{
    public int m_Id;
    /// <summary>
    /// Offset of the page loaded last; the next one starts PageSize further on.
    /// </summary>
    public int m_Offset;
    public float m_ScrollPosition;
    /// <summary>
    /// The list's full height, measured once while still 0. Measuring again after the own row has
    /// shortened the list would lose the original height.
    /// </summary>
    public float m_ScrollHeight;
    /// <summary>
    /// True once a page has loaded, and cleared when a reload begins.
    /// </summary>
    public bool m_RefreshRanking;
    public Transform? m_ListRoot;
    public SceneObject? m_Template;
    public ScrollList? m_Scroll;
    public UiRect? m_ScrollRect;
    public UIRankingSlot? m_MyRanking;
    public Label? m_UpdateTime, m_Title;
    public SceneObject? m_Empty;
    private Routine? m_Request;
    /// <summary>
    /// Set while time is left until the update and cleared by the reload, so one passing of the
    /// time gives one reload.
    /// </summary>
    private bool m_RefreshArmed;

    public override void OnLayout()
    {
        m_Scroll = Part<ScrollList>("Panel/List");
        m_ScrollRect = Part<UiRect>("Panel/List");
        m_ListRoot = Part("Panel/List/Content")?.Transform;
        m_Template = Part("Panel/List/Content/Row");
        m_Template?.SetActive(false);
        var mine = Part("Panel/MyRow");
        if (mine != null)
        {
            m_MyRanking = mine.GetComponent<UIRankingSlot>() ?? mine.AddComponent<UIRankingSlot>();
            m_MyRanking.Bind();
        }
        m_UpdateTime = Part<Label>("Panel/Update/Time");
        m_Title = Part<Label>("Panel/Title");
        m_Empty = Part("Panel/Empty");
        Wire("Panel/Close", ClickClose);
    }

    public override void OnSet(object data)
    {
        if (data is PopupRankingData d) m_Id = d.challengeid;
    }

    public override void OnActivate()
    {
        SPManager.Instance?.AddBackButtonEvent(SceneName, ClickClose);
        if (m_ScrollHeight == 0 && m_ScrollRect != null) m_ScrollHeight = m_ScrollRect.SizeDelta.Y;
        // BottomReached needs a previous position above 0, so starting at 0 keeps the first frame
        // from asking for a second page.
        m_ScrollPosition = 0;
        ClearRankingList();
        if (m_Title != null) m_Title.Text = StringUtil.ToStringValueIngameText("title_ranking", ScreenText.Named("challenge_", m_Id));
        Request(0, PageSize);
    }

    private void Request(int offset, int length)
    {
        var main = GameMain.Instance;
        // Run on the controller, so a fetch under way completes even if the popup closes.
        if (main != null) m_Request = main.StartRoutine(RankingRequest(m_Id, offset, length));
    }

    public void ClearRankingList()
    {
        if (m_ListRoot != null)
            for (var i = m_ListRoot.ChildCount - 1; i >= 0; i--)
            {
                var c = m_ListRoot.GetChild(i).SceneObject;
                if (c != m_Template) Objects.Destroy(c);
            }
        m_MyRanking?.SceneObject.SetActive(false);
    }

    public IEnumerator<object?> RankingRequest(int challengeid, int offset, int length)
    {
        var main = GameMain.Instance;
        if (main == null) yield break;
        // Only a first page starts afresh: clearing before a later page would drop the rows above it.
        if (offset == 0 && main.ChallengeRankUpdateLeftTime().TotalSeconds <= 0)
        {
            m_RefreshRanking = false;
            ClearRankingList();
            main.ClearChallengeRanking();
        }
        var list = main.GetChallengeRanking(challengeid, offset, length);
        // An empty page means it is not stored yet, so the server is asked and the same range read
        // again.
        if (list.Length == 0)
        {
            yield return main.OnEnumChallengeRanking(challengeid, offset, length);
            list = main.GetChallengeRanking(challengeid, offset, length);
        }
        var my = main.GetMyChallengeRanking(challengeid);
        UpdateList(list, my);
        if (offset == 0)
        {
            var h = m_ScrollHeight;
            // Either a clear or a recorded time counts as having cleared the challenge, which pins
            // the own row even without a server row.
            var cleared = main.GetChallengeClearCount(challengeid) > 0 || main.GetChallengeTimeRecord(challengeid) > 0;
            var show = OwnRowShown(my, cleared);
            if (m_MyRanking != null)
            {
                m_MyRanking.SceneObject.SetActive(show);
                if (show)
                {
                    if (my != null) m_MyRanking.Load(my.ranking, my.nickname, my.timerecord, true);
                    else m_MyRanking.Load(-1, main.Nickname, main.GetChallengeTimeRecord(challengeid), true);
                    // Taken from the full height, not the current one, so reloads do not shrink
                    // the list again: 900 always gives 750.
                    h = m_ScrollHeight - OwnRowHeight;
                }
            }
            if (m_ScrollRect != null) m_ScrollRect.SizeDelta = new System.Numerics.Vector2(m_ScrollRect.SizeDelta.X, h);
            if (m_Scroll != null) m_Scroll.VerticalPosition = 1f;
            // Matches the jump to the top, where the position is 1; the end is 0.
            m_ScrollPosition = 1f;
        }
        // The hidden template counts as one child, so a count of 1 means no rows.
        m_Empty?.SetActive(m_ListRoot != null && m_ListRoot.ChildCount <= 1);
        m_Offset = offset;
        m_RefreshRanking = true;
    }

    public void UpdateList(Ranking[] list, Ranking? my)
    {
        // The request can outlast the popup, so check that it still exists before adding rows.
        if (m_Template == null || m_ListRoot == null || !Objects.Exists(this)) return;
        foreach (var r in list)
        {
            var o = Objects.Instantiate(m_Template, m_ListRoot);
            o.Name = "Row" + r.ranking;
            o.Transform.LocalScale = System.Numerics.Vector3.One;
            var slot = o.GetComponent<UIRankingSlot>() ?? o.AddComponent<UIRankingSlot>();
            slot.Bind();
            o.SetActive(true);
            slot.Load(r.ranking, r.nickname, r.timerecord, IsOwnRow(r, my));
        }
    }

    public override void OnFrame()
    {
        var main = GameMain.Instance;
        if (main == null) return;
        var position = m_Scroll?.VerticalPosition ?? 1f;
        var busy = m_Request != null && !m_Request.IsDone;
        // Compares with the last frame, so resting at the end does not ask again. Going from 0.1
        // to 0 with m_Offset 20 requests the page at 40.
        if (!busy && BottomReached(m_ScrollPosition, position)) Request(m_Offset + PageSize, PageSize);
        m_ScrollPosition = position;
        var left = main.ChallengeRankUpdateLeftTime();
        // Held at 0 once the time has passed, so the countdown never shows a negative time.
        var seconds = left.TotalSeconds > 0 ? (int)left.TotalSeconds : 0;
        if (m_UpdateTime != null) m_UpdateTime.Text = StringUtil.ToStringTimeHourMinSec(seconds);
        // Reload once when the update time passes; a server that keeps reporting it as passed is not asked every frame.
        if (left.TotalSeconds > 0) m_RefreshArmed = true;
        if (m_RefreshRanking && m_RefreshArmed && !busy && left.TotalSeconds <= 0)
        {
            m_RefreshRanking = false;
            m_RefreshArmed = false;
            Request(0, PageSize);
        }
    }

    public void ClickClose() => SPManager.Instance?.Close(SceneName);
}
