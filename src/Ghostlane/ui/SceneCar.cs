/*
 * Shows the cars of one tab as slots beside the details of one shown car, and starts that car's
 * unlock. OnSet stores which car to show, then OnActivate opens its tab and calls UpdateInfo;
 * ClickTab rebuilds the slots through UpdateList, and a click on a slot leads back to UpdateInfo.
 * m_SelectCarId is the car on show, which may be locked, while GameMain.SelectCarId changes here
 * only to an owned car picked from the list or to one just unlocked. Unlocking runs as a routine
 * on GameMain, and BuyResult plays the celebration and redraws the details.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>
/// The garage: cars by tab, the collection count, the shown car turning on its stand with its four stats, and its unlock:
/// a completed mission claimed or a gold price paid, both through the server.
/// </summary>
public partial class SceneCar : SPController
{
    /// <summary>
    /// The car on show, owned or not; 6 stands until OnSet or a selection changes it.
    /// </summary>
    public int m_SelectCarId = 6;
    /// <summary>
    /// True while the garage lies over the result popup; it decides what is hidden behind it and
    /// where ClickClose leads.
    /// </summary>
    public bool m_FromResult;
    /// <summary>
    /// Slots of the current tab by car id, destroyed and rebuilt by UpdateList.
    /// </summary>
    public readonly Dictionary<int, UICarSlot> m_CurrentList = new();
    public int m_Tab = 1;

    public SceneObject? m_SlotTemplate;
    public Transform? m_ListRoot;
    public ScrollList? m_Scroll;
    public SceneObject? m_Unlock, m_Mission, m_MissionProcess, m_MissionComplete, m_GoldBuy, m_UnlockButton, m_Overlay, m_Fx;
    public Image? m_MissionGauge;
    public Label? m_MissionLabel, m_MissionCompleteLabel, m_Price, m_CollectLabel, m_AdsGold, m_CarName, m_CarDesc;
    public readonly Label?[] m_DescValue = new Label?[4];
    public readonly Image?[] m_DescBar = new Image?[4];
    /// <summary>
    /// Index i belongs to tab i + 1. A missing part is stored as null so that the indices still
    /// match.
    /// </summary>
    public readonly List<SceneObject?> m_TabButton = new(), m_TabButtonSelect = new();
    public readonly List<SceneObject> m_Tab1NewIcon = new(), m_Tab2NewIcon = new();
    public CarStand? m_Stand;
    public SceneObject? m_InUse;

    public int SelectCarId { get => m_SelectCarId; set => m_SelectCarId = value; }

    public override void OnLayout()
    {
        m_SlotTemplate = Part("Panel/List/Content/Slot");
        // Only its clones are meant to be seen; UpdateList activates each one after binding it.
        m_SlotTemplate?.SetActive(false);
        m_ListRoot = Part("Panel/List/Content")?.Transform;
        m_Scroll = Part<ScrollList>("Panel/List");
        m_Unlock = Part("Panel/Info/Unlock");
        m_Mission = Part("Panel/Info/Unlock/Mission");
        m_MissionProcess = Part("Panel/Info/Unlock/Mission/Process");
        m_MissionGauge = Part<Image>("Panel/Info/Unlock/Mission/Process/Gauge/Fill");
        m_MissionLabel = Part<Label>("Panel/Info/Unlock/Mission/Process/Condition");
        m_MissionComplete = Part("Panel/Info/Unlock/Mission/Complete");
        m_MissionCompleteLabel = Part<Label>("Panel/Info/Unlock/Mission/Complete/Condition");
        m_GoldBuy = Part("Panel/Info/Unlock/Gold");
        m_Price = Part<Label>("Panel/Info/Unlock/Gold/Price");
        m_UnlockButton = Wire("Panel/Info/Unlock/Button", ClickGetFree)?.SceneObject;
        m_CollectLabel = Part<Label>("Panel/Stand/Collected/Text");
        m_AdsGold = Part<Label>("Panel/Header/FreeGold/Amount");
        m_CarName = Part<Label>("Panel/Info/Name");
        m_CarDesc = Part<Label>("Panel/Info/Desc");
        // The order must match the stats array in UpdateInfo, since both are joined by index.
        string[] stats = ["Speed", "Accel", "Brake", "Weight"];
        for (var i = 0; i < 4; i++)
        {
            m_DescValue[i] = Part<Label>("Panel/Info/Stats/" + stats[i] + "/Value");
            m_DescBar[i] = Part<Image>("Panel/Info/Stats/" + stats[i] + "/Bar/Fill");
        }
        for (var tab = 1; tab <= 2; tab++)
        {
            // The lambda needs a copy of its own: a for variable is shared by its closures, so
            // both buttons would otherwise call ClickTab(3).
            var t = tab;
            m_TabButton.Add(Wire("Panel/Tabs/Tab" + tab, () => ClickTab(t))?.SceneObject);
            m_TabButtonSelect.Add(Part("Panel/Tabs/Tab" + tab + "Selected"));
            var badge = Part("Panel/Tabs/Tab" + tab + "/New");
            var badgeSel = Part("Panel/Tabs/Tab" + tab + "Selected/New");
            // A tab has one badge on its normal button and one on its selected look, and both are
            // switched together so the mark survives a tab change.
            foreach (var b in new[] { badge, badgeSel })
                if (b != null) (tab == 1 ? m_Tab1NewIcon : m_Tab2NewIcon).Add(b);
        }
        m_Overlay = Part("Overlay");
        m_Fx = Part("Panel/Info/UnlockFx");
        Wire("Panel/Header/Close", ClickClose);
        Wire("Panel/Header/FreeGold", ClickViewAds);
        var stand = Part("Panel/Stand");
        if (stand != null) m_Stand = stand.GetComponent<CarStand>() ?? stand.AddComponent<CarStand>();
        m_InUse = Part("Panel/Info/Selected");
    }

    public override void OnSet(object data)
    {
        // Data of another type is ignored and the former selection stays.
        if (data is not SceneCarData d) return;
        m_SelectCarId = d.selectid;
        m_FromResult = d.fromresult;
    }

    public override void OnActivate()
    {
        SPManager.Instance?.AddBackButtonEvent(SceneName, ClickClose);
        var main = GameMain.Instance;
        if (m_AdsGold != null) m_AdsGold.Text = StringUtil.ToStringCostType(TableManager.Const.RewardAdsGold);
        UpdateCollectCount();
        var car = TableManager.Instance.GetCar(m_SelectCarId);
        // A car missing from the table falls back to group 1. Group 11 also opens tab 1, because
        // TabFor sends groups of 10 and above there.
        ClickTab(TabFor(car?.group ?? 1));
        UpdateInfo(m_SelectCarId);
        m_Overlay?.SetActive(true);
        m_Fx?.SetActive(false);
        m_Stand?.SceneObject.SetActive(true);
        main?.UpdateRewardAdsObject();
        if (m_FromResult) main?.m_LobbyTop?.SetActive(true);
        // Over the result the popup's panel would show through the garage and hide the car's stand.
        ResultPanel()?.SetActive(!m_FromResult);
    }

    public override void OnDeactivate()
    {
        m_Overlay?.SetActive(false);
        m_Stand?.SceneObject.SetActive(false);
        // Undoes the hiding done in OnActivate, so the result popup has its panel again once the
        // garage is gone.
        ResultPanel()?.SetActive(true);
    }

    /// <summary>
    /// Looks among the registered screens, so the popup is found whether or not it is open.
    /// </summary>
    private static SceneObject? ResultPanel() => SPManager.Instance?.GetScene<PopupResult>()?.Part("Panel");

    /// <summary>
    /// Polled each frame, so a change in GameMain shows up without an event. Without a GameMain the
    /// comparison with null is false and the marker stays hidden.
    /// </summary>
    public override void OnFrame()
    {
        UpdateNewIcon();
        m_InUse?.SetActive(GameMain.Instance?.SelectCarId == m_SelectCarId && Owned(m_SelectCarId));
    }

    public void UpdateNewIcon()
    {
        var main = GameMain.Instance;
        var n1 = main?.NewCar(1) ?? false;
        var n2 = main?.NewCar(2) ?? false;
        foreach (var b in m_Tab1NewIcon) b.SetActive(n1);
        foreach (var b in m_Tab2NewIcon) b.SetActive(n2);
    }

    /// <summary>
    /// Without a GameMain no car counts as owned.
    /// </summary>
    private static bool Owned(int id) => GameMain.Instance?.IsHaveCar(id) ?? false;

    public void UpdateCollectCount()
    {
        var (have, total) = CollectCount(TableManager.Instance.m_Car.Values, Owned);
        if (m_CollectLabel != null) m_CollectLabel.Text = string.Format(StringUtil.Culture, StringUtil.GetIngameText("car_collected"), have, total);
    }

    public void ClickTab(int tab)
    {
        PlaySound("UI_Common_Confirm");
        m_Tab = tab;
        for (var i = 0; i < m_TabButton.Count; i++)
        {
            m_TabButton[i]?.SetActive(i + 1 != tab);
            m_TabButtonSelect[i]?.SetActive(i + 1 == tab);
        }
        StartRoutine(UpdateList(tab));
    }

    /// <summary>
    /// Replaces the slots of the former tab with clones of the template. If the template or the
    /// list root is missing, the old slots are still removed and the list stays empty.
    /// </summary>
    public IEnumerator<object?> UpdateList(int tab)
    {
        foreach (var s in m_CurrentList.Values) Objects.Destroy(s.SceneObject);
        m_CurrentList.Clear();
        if (m_SlotTemplate == null || m_ListRoot == null) yield break;
        var cars = ListedCars(TableManager.Instance.m_Car.Values, tab, Owned);
        for (var i = 0; i < cars.Count; i++)
        {
            // Declared inside the loop so that each slot's click handlers keep their own car id.
            var id = cars[i].id;
            var o = Objects.Instantiate(m_SlotTemplate, m_ListRoot);
            o.Name = "Car" + id;
            o.Transform.LocalScale = System.Numerics.Vector3.One;
            var slot = o.GetComponent<UICarSlot>() ?? o.AddComponent<UICarSlot>();
            slot.Bind();
            // Pushes the slots of a row down by 0, 25 and 50 units; index 4 is the second in its
            // row and gets -25.
            if (slot.m_Root != null) slot.m_Root.AnchoredPosition = new System.Numerics.Vector2(0, -SlotOffset(i));
            o.SetActive(true);
            slot.Load(id);
            m_CurrentList[id] = slot;
            slot.onSelectClick += () => ClickSelect(id);
            slot.onLockClick += () => ClickSelect(id);
        }
        // The scroll range comes from the content's height, so it is read only at the end of the
        // frame in which the slots were added.
        yield return Wait.EndOfFrame;
        UpdateScrollPosition(tab);
    }

    /// <summary>
    /// Rows hold three cars: for index 7 in the group, 7 / 3 gives row 2, or 482 units. With
    /// content 1687 high, a viewport of 723 and scale 1, the range is 964 and the position 1 - 482
    /// / 964 = 0.5. Missing content counts as height 0 and yields the top.
    /// </summary>
    public void UpdateScrollPosition(int tab)
    {
        if (m_Scroll == null) return;
        var content = m_Scroll.Content;
        var listHeight = content?.SizeDelta.Y ?? 0f;
        var viewport = m_Scroll.GetComponent<UiRect>()?.SizeDelta.Y ?? 0f;
        var scaleY = content?.Transform.LocalScale.Y ?? 1f;
        m_Scroll.VerticalPosition = ScrollPosition(tab, TableManager.Instance.GetCar(m_SelectCarId), TableManager.Instance.m_Car.Values, listHeight, viewport, scaleY);
    }

    /// <summary>
    /// A locked car can be looked at, but only an owned one becomes the car in GameMain.
    /// </summary>
    public void ClickSelect(int id)
    {
        var owned = Owned(id);
        Audio.SoundManager.Instance?.Play(owned ? "UI_Lobby_Car" : "UI_Common_Cancel", false, true);
        m_SelectCarId = id;
        if (owned && GameMain.Instance != null) GameMain.Instance.SelectCarId = id;
        UpdateInfo(id);
    }

    public void UpdateInfo(int id)
    {
        var car = TableManager.Instance.GetCar(id);
        var main = GameMain.Instance;
        // An unknown id leaves the whole panel and the selection as they were.
        if (car == null) return;
        var range = TableManager.Const.CarDescValueRange;
        int[] stats = [car.speed, car.accel, car.brake, car.weight];
        for (var i = 0; i < 4; i++)
        {
            // The range table holds min and max in pairs, so stat i needs 2i + 2 entries; a
            // shorter table falls back to 0..1.
            var (min, max) = range.Length >= 2 * i + 2 ? (range[2 * i], range[2 * i + 1]) : (0f, 1f);
            // A stat of 60 in a range of 20 to 100 is halfway: 1 + 9 * 0.5 = 5.5, truncated to 5,
            // so the label reads 5 and the bar fills to 0.5.
            var v = StatValue(stats[i], min, max);
            if (m_DescValue[i] != null) m_DescValue[i]!.Text = ": " + v.ToString(StringUtil.Culture);
            if (m_DescBar[i] != null) m_DescBar[i]!.Fill = v / 10f;
        }
        if (m_CarName != null) m_CarName.Text = ScreenText.Named("car_name_", id);
        if (m_CarDesc != null) m_CarDesc.Text = ScreenText.Named("car_desc_", id);
        var owned = Owned(id);
        m_Stand?.Show(car, owned);
        // Ownership is tested first, so an owned car shows no unlock panel whatever its unlock
        // kind. A kind that is neither a mission nor gold hides the panel too.
        if (owned) m_Unlock?.SetActive(false);
        else if (IsMissionKind(car.unlock))
        {
            m_Unlock?.SetActive(true);
            m_Mission?.SetActive(true);
            m_GoldBuy?.SetActive(false);
            var v = main?.GetMissionValue(id, car.unlock_base) ?? 0;
            var condition = main?.GetUnlockCondition(car.unlock, car.unlock_param, car.unlock_base) ?? "";
            // For missions unlock_param is the target value; in the gold branch below the same
            // column is the price.
            var done = v >= car.unlock_param;
            m_MissionProcess?.SetActive(!done);
            m_MissionComplete?.SetActive(done);
            if (!done)
            {
                // With 3 of 10 done the gauge fills to 0.132 + 0.868 * 0.3, about 0.39.
                if (m_MissionGauge != null) m_MissionGauge.Fill = MissionFill(v, car.unlock_param);
                if (m_MissionLabel != null) m_MissionLabel.Text = condition;
            }
            else if (m_MissionCompleteLabel != null) m_MissionCompleteLabel.Text = condition;
            m_UnlockButton?.SetActive(done);
        }
        else if (car.unlock == "gold")
        {
            m_Unlock?.SetActive(true);
            m_GoldBuy?.SetActive(true);
            m_Mission?.SetActive(false);
            m_UnlockButton?.SetActive((main?.GetMissionValue(id, car.unlock_base) ?? 0) >= car.unlock_param);
            if (m_Price != null) m_Price.Text = car.unlock_param.ToString(StringUtil.Culture);
        }
        else m_Unlock?.SetActive(false);
        m_SelectCarId = id;
    }

    /// <summary>
    /// The match is exact and case-sensitive. A new mission kind has to be added here, or
    /// UpdateInfo shows no mission panel for it.
    /// </summary>
    public static bool IsMissionKind(string unlock) =>
        unlock is "outofcontrol" or "crash" or "playgame" or "3star_clear" or "challenge" or "attendance" or "stageclear";

    /// <summary>
    /// Does nothing when the current tab does not list the car.
    /// </summary>
    public void ActiveCarSlot(int id)
    {
        if (m_CurrentList.TryGetValue(id, out var slot)) slot.Load(id, true);
    }

    /// <summary>
    /// Serves both mission and gold cars, as they share one button. Hiding the panel at once takes
    /// the button away while the request runs.
    /// </summary>
    public void ClickGetFree()
    {
        PlaySound("Congrats_Bell");
        m_Unlock?.SetActive(false);
        ActiveCarSlot(m_SelectCarId);
        var main = GameMain.Instance;
        main?.StartRoutine(Unlock(main, m_SelectCarId));
    }

    /// <summary>
    /// Tries one login when offline and gives up without a purchase if that leaves the game
    /// offline.
    /// </summary>
    private static IEnumerator<object?> Unlock(GameMain main, int id)
    {
        if (main.IsOffline)
        {
            yield return main.Login();
            if (main.IsOffline) yield break;
        }
        yield return main.BuyMissionCar(id);
    }

    /// <summary>
    /// The car id is fixed at the call, so selecting another car during the animation does not
    /// change which one is celebrated.
    /// </summary>
    public void BuyResult() => StartRoutine(Celebrate(m_SelectCarId));

    private IEnumerator<object?> Celebrate(int id)
    {
        // Switched off and on again so the effect is activated anew even if it was still showing.
        m_Fx?.SetActive(false);
        m_Fx?.SetActive(true);
        yield return Wait.RealSeconds(0.75f);
        PlaySound("Clear_Firework");
        yield return Wait.RealSeconds(0.25f);
        // One second in, the new car becomes the selected one, and the panel and count are redrawn
        // from the current ownership.
        if (GameMain.Instance != null) GameMain.Instance.SelectCarId = id;
        UpdateInfo(id);
        UpdateCollectCount();
        yield return Wait.RealSeconds(0.25f);
        PlaySound("Brakeaway_Horn_04");
    }

    public void ClickViewAds()
    {
        var main = GameMain.Instance;
        // The argument is evaluated only when main is not null, so the inner call needs no check
        // of its own.
        main?.StartRoutine(main.OnTakeRewardedAdsReward(7000, null));
    }

    public void ClickClose()
    {
        PlaySound("UI_Common_Cancel");
        SPManager.Instance?.Close(SceneName);
        // Over the result popup, closing is enough to uncover it; otherwise the lobby has to be
        // opened or no screen would take the garage's place.
        if (!m_FromResult) SPManager.Instance?.Open(ScreenNames.SceneLobby);
    }
}
