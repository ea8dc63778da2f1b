/*
 * Shows one stage of the select screen and starts it when clicked. Create loads the layout and
 * binds its parts once; the caller then calls Load with a stage id, and SetRootOffset if the slot
 * is to be shifted. Load reads the lock, clear and star state from GameMain and leaves one of
 * three groups visible. It must be called again after that state changes, as nothing here polls. A
 * click on an open stage hands over to routines run by GameMain.
 */
using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>One stage of the stage select: locked, open but not cleared, or cleared with its stars (or a cleared text without any).</summary>
public class UIStageSlot : Behaviour
{
    public int m_Id;
    public SceneObject? m_Lock;
    public SceneObject? m_NotClear;
    public Label? m_NotClearNumber;
    public SceneObject? m_Clear;
    public Label? m_ClearNumber;
    public Label? m_LockNumber;
    public SceneObject? m_StarRoot;
    public SceneObject?[] m_Star = new SceneObject?[3];
    public SceneObject? m_ClearText;
    public Button? m_Select;
    public UiRect? m_Root;
    public Image? m_Map;
    public Label? m_Name;

    /// <summary>A slot from its layout under the list root, its parts found and its buttons wired.</summary>
    public static UIStageSlot? Create(Transform parent)
    {
        var o = UiLayoutLoader.Load("UIStageSlot", parent);
        if (o == null) return null;
        var s = o.AddComponent<UIStageSlot>();
        s.Bind();
        return s;
    }

    private void Bind()
    {
        SceneObject? P(string path) => Transform.Find(path)?.SceneObject;
        m_Root = P("Root")?.GetComponent<UiRect>();
        // Taken before any offset is applied, so it holds the position given by the layout.
        if (m_Root != null) m_RootRest = m_Root.AnchoredPosition;
        m_Lock = P("Root/Lock");
        m_LockNumber = P("Root/Lock/Number")?.GetComponent<Label>();
        m_NotClear = P("Root/Button/NotClear");
        m_NotClearNumber = P("Root/Button/NotClear/Number")?.GetComponent<Label>();
        m_Clear = P("Root/Button/Clear");
        m_ClearNumber = P("Root/Button/Clear/Badge/Number")?.GetComponent<Label>();
        m_StarRoot = P("Root/Button/Clear/StarRoot");
        for (var i = 0; i < 3; i++) m_Star[i] = P($"Root/Button/Clear/StarRoot/Slot{i}/Star");
        m_ClearText = P("Root/Button/Clear/ClearText");
        m_Map = P("Root/Button/Map")?.GetComponent<Image>();
        m_Name = P("Root/Button/Name")?.GetComponent<Label>();
        m_Select = P("Root/Button")?.GetComponent<Button>();
        if (m_Select != null) m_Select.Clicked += ClickSelect;
        // The lock has a button of its own, so pressing a locked stage still answers with the
        // cancel sound.
        var locked = P("Root/Lock")?.GetComponent<Button>();
        if (locked != null) locked.Clicked += ClickLock;
    }

    /// <summary>Staggers the slot's columns: the offset goes on top of where the layout's insets put the root.</summary>
    public void SetRootOffset(float y)
    {
        if (m_Root != null) m_Root.AnchoredPosition = m_RootRest + new Vector2(0, y);
    }

    /// <summary>
    /// Offsets are added to this and not to the current position, so repeated calls do not add up:
    /// with a rest of 10, an offset of -40 gives -30 however often it is set.
    /// </summary>
    private Vector2 m_RootRest;

    public void Load(int id)
    {
        m_Id = id;
        var main = GameMain.Instance;
        // Ids count from 0 while the player sees numbers from 1, so id 0 is shown as stage 1.
        var number = (id + 1).ToString(StringUtil.Culture);
        var course = TableManager.Instance.GetCourse(id, 0, false);
        if (m_Map != null) m_Map.Sprite = course?.minimap;
        if (m_Name != null) m_Name.Text = CourseTexts.Name(id);
        if (m_LockNumber != null) m_LockNumber.Text = number;
        // Without GameMain the stage counts as locked. The code after the locked branch relies on
        // this when it uses main without a null check.
        var locked = main?.GetTrackLock(id) ?? true;
        m_Map?.SceneObject.SetActive(!locked);
        m_Name?.SceneObject.SetActive(!locked);
        // The lock covers the select button for the mouse only: keys and the pad would still focus and press it.
        if (m_Select != null) m_Select.Interactable = !locked;
        if (locked)
        {
            m_Lock?.SetActive(true);
            m_Clear?.SetActive(false);
            m_NotClear?.SetActive(false);
            return;
        }
        m_Lock?.SetActive(false);
        if (!main!.IsClearStage(id))
        {
            m_NotClear?.SetActive(true);
            m_Clear?.SetActive(false);
            if (m_NotClearNumber != null) m_NotClearNumber.Text = number;
            return;
        }
        m_NotClear?.SetActive(false);
        m_Clear?.SetActive(true);
        if (m_ClearNumber != null) m_ClearNumber.Text = number;
        var s = main.GetTrackStar(id);
        // A stage can be cleared with no stars; the text then takes the place of the star row.
        m_ClearText?.SetActive(s <= 0);
        m_StarRoot?.SetActive(s > 0);
        // Stars light from the left: with 2 stars, slots 0 and 1 are on and slot 2 is off.
        for (var i = 0; i < 3; i++) m_Star[i]?.SetActive(i < s);
    }

    public void ClickSelect()
    {
        var main = GameMain.Instance;
        if (main == null) return;
        // The lock is asked for again at click time, because the slot's look dates from its last
        // Load.
        if (main.GetTrackLock(m_Id)) { ClickLock(); return; }
        SoundManagerPlay("UI_Lobby_Car");
        // The chosen track is stored and any challenge reset before loading begins, so the stage
        // starts as a single race and not as part of a challenge.
        main.SelectTrackId = m_Id;
        main.ResetChallenge();
        // Both routines are started on GameMain, not on this slot, so they do not hang on the
        // slot's own life while scenes change. They are started one after the other without
        // waiting, so the fade and the loading overlap.
        main.StartRoutine(main.FadeOut(0.5f));
        main.StartRoutine(main.LoadingAndPlay(m_Id, main.SelectCarId, false, -1));
    }

    public void ClickLock() => SoundManagerPlay("UI_Common_Cancel");

    /// <summary>
    /// Without a SoundManager the click is simply silent.
    /// </summary>
    private static void SoundManagerPlay(string name) => Audio.SoundManager.Instance?.Play(name, false, true);
}
