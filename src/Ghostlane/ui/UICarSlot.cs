/*
 * Shows one car and keeps its marks current by polling. Bind finds the parts under the slot's
 * transform and wires the two buttons, then Load picks the car and fills in its picture and texts.
 * From then on OnFrame compares the slot with GameMain and the garage scene, and loads again when
 * ownership has changed. Clicks are only passed on through the events; the owner of the list
 * decides what they do.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>One car in the garage list: its picture, owned or locked, marked when it is the racing car, framed when shown, dotted when ready to claim.</summary>
public class UICarSlot : Behaviour
{
    /// <summary>
    /// Stays at -1 until a car is loaded, and OnFrame does nothing while it is negative.
    /// </summary>
    public int m_Id = -1;
    public bool m_IsHave;
    public SceneObject? m_Normal, m_Lock, m_Select, m_SlectFrame, m_Ready;
    public Image? m_Icon, m_LockIcon;
    public Label? m_Debug, m_Name;
    public UiRect? m_Root;
    public Button? m_SelectButton, m_LockButton;
    public event Action? onSelectClick, onLockClick;

    public void Bind()
    {
        T? Find<T>(string path) where T : class => Transform.Find(path)?.SceneObject.GetComponent<T>();
        m_Root = Find<UiRect>("Root");
        m_Normal = Transform.Find("Root/Normal")?.SceneObject;
        m_Lock = Transform.Find("Root/Lock")?.SceneObject;
        m_Icon = Find<Image>("Root/Normal/Icon");
        m_LockIcon = Find<Image>("Root/Lock/Icon");
        m_Select = Transform.Find("Root/Selected")?.SceneObject;
        m_SlectFrame = Transform.Find("Root/Frame")?.SceneObject;
        m_Ready = Transform.Find("Root/Ready")?.SceneObject;
        m_Debug = Find<Label>("Root/Debug");
        m_Name = Find<Label>("Root/Name");
        m_SelectButton = Find<Button>("Root/Normal");
        m_LockButton = Find<Button>("Root/Lock");
        // The event is read at click time, so handlers may subscribe after Bind. Bind itself must
        // run once: a second call would raise the event twice per click.
        if (m_SelectButton != null) m_SelectButton.Clicked += () => onSelectClick?.Invoke();
        if (m_LockButton != null) m_LockButton.Clicked += () => onLockClick?.Invoke();
    }

    public void Load(int id)
    {
        m_Id = id;
        // Must be stored before OnFrame runs below: OnFrame calls this method again while the
        // stored value differs from GameMain's, so a stale one would recurse without end.
        m_IsHave = GameMain.Instance?.IsHaveCar(id) ?? false;
        Load(id, m_IsHave);
        OnFrame();
    }

    public void Load(int id, bool have)
    {
        m_Id = id;
        m_Lock?.SetActive(!have);
        m_Normal?.SetActive(have);
        var car = TableManager.Instance.GetCar(id);
        // An unknown id still switches the owned and locked groups, but leaves the previous
        // picture and texts in place.
        if (car == null) return;
        if (m_Icon != null) m_Icon.Sprite = car.shopicon;
        if (m_LockIcon != null) m_LockIcon.Sprite = car.shopicon;
        if (m_Debug != null) m_Debug.Text = "Group=" + car.group;
        if (m_Name != null) m_Name.Text = ScreenText.Named("car_name_", id);
    }

    public override void OnFrame()
    {
        var main = GameMain.Instance;
        if (main == null || m_Id < 0) return;
        m_Select?.SetActive(main.SelectCarId == m_Id);
        var garage = SPManager.Instance?.GetScene<SceneCar>();
        m_SlectFrame?.SetActive(garage != null && garage.SelectCarId == m_Id);
        var have = main.IsHaveCar(m_Id);
        var car = TableManager.Instance.GetCar(m_Id);
        // Only a car still locked behind a mission can be ready: with an unlock_param of 10, a
        // mission value of 9 shows no dot and 10 does.
        var ready = car != null && !have && car.unlock != "free" && car.unlock != "gold" && main.GetMissionValue(m_Id, car!.unlock_base) >= car.unlock_param;
        m_Ready?.SetActive(ready);
        if (have != m_IsHave) Load(m_Id);
    }
}
