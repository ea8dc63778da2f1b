using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>The stage select: every course of the course table as a slot, three to a row, scrolled to the first locked one.</summary>
public class SceneStage : SPController
{
    public Label? m_NicknameText;
    public Label? m_StarText;
    public Transform? m_ListRoot;
    public ScrollList? m_ScrollRect;

    public override void OnLayout()
    {
        m_NicknameText = Part<Label>("Root/Top/Nickname");
        m_StarText = Part<Label>("Root/Top/Stars/Count");
        m_ListRoot = Part("Root/List/Content")?.Transform;
        m_ScrollRect = Part<ScrollList>("Root/List");
        m_FadeCanvas = Part<FadeCanvas>("Root");
        Wire("Root/Top/Back", ClickClose);
    }

    public override void OnActivate()
    {
        SPManager.Instance?.AddBackButtonEvent(SceneName, ClickClose);
        var main = GameMain.Instance;
        if (m_NicknameText != null) m_NicknameText.Text = main?.Nickname ?? "";
        if (m_StarText != null && main != null) m_StarText.Text = StringUtil.ToStringCostType(main.GetTotalTrackStar());
        StartRoutine(ListSteps());
    }

    public override void OnLanguageChanged()
    {
        if (m_ListRoot == null) return;
        foreach (var slot in m_ListRoot.SceneObject.GetComponentsInChildren<UIStageSlot>()) slot.Load(slot.m_Id);
    }

    public void ClickClose()
    {
        PlaySound("UI_Common_Cancel");
        var m = SPManager.Instance;
        if (m == null) return;
        m.Close(SceneName);
        m.Open(ScreenNames.SceneLobby);
    }

    /// <summary>The slots of the current table and profile, then the scroll to the first locked stage.</summary>
    public IEnumerator<object?> ListSteps()
    {
        var main = GameMain.Instance;
        if (m_ListRoot == null || main == null) yield break;
        foreach (var c in m_ListRoot.Children.ToList()) Objects.Destroy(c.SceneObject);
        var count = 0;
        var lockindex = -1;
        foreach (var id in TableManager.Instance.m_Course.Keys.OrderBy(k => k))
        {
            var slot = UIStageSlot.Create(m_ListRoot);
            if (slot == null) break;
            slot.SceneObject.Transform.LocalScale = System.Numerics.Vector3.One;
            slot.SetRootOffset(count % 3 * 25);
            slot.Load(id);
            if (lockindex == -1 && main.GetTrackLock(id)) lockindex = count;
            count++;
        }
        var anyLocked = lockindex != -1;
        if (!anyLocked) lockindex = count - 1;
        yield return Wait.EndOfFrame;
        if (m_ScrollRect == null) yield break;
        m_ScrollRect.VerticalPosition = ScrollPosition(Display.Width, Display.Height, lockindex, count);
        // The row arithmetic counts on a portrait window; on a wide one it lands rows below the stage, so the list
        // then moves just enough to show the first locked stage and, above all, the one to race next.
        var slots = m_ListRoot.SceneObject.GetComponentsInChildren<UIStageSlot>().Where(Objects.Exists).ToList();
        if (lockindex >= 0 && lockindex < slots.Count) Show(slots[lockindex]);
        // With every stage open the list stays at the last one; otherwise the stage to race next wins the view.
        if (!anyLocked) yield break;
        var next = main.GetLastTrack();
        foreach (var slot in slots)
            if (slot.m_Id == next) Show(slot);
    }

    private void Show(UIStageSlot slot)
    {
        // The slot's root carries the staggered offset, so it is what the player sees.
        var rect = slot.m_Root ?? slot.GetComponent<UiRect>();
        if (rect != null) m_ScrollRect?.ScrollIntoView(rect);
    }

    /// <summary>The normalised scroll position that brings the row of the first locked stage into view.</summary>
    public static float ScrollPosition(int w, int h, int lockindex, int count)
    {
        if (w <= 0) return 1;
        var v = h * 720 / w;
        var r = (int)MathF.Floor((v - 300) / 156f);
        // In floating point as written: a zero row count gives an infinity that the clamp turns into an end.
        var p = 1f - ((lockindex / 3 - r) * 260f + 520f) / (((count + 2) / 3 - r) * 260f);
        return float.IsNaN(p) ? 1f : Math.Clamp(p, 0f, 1f);
    }
}
