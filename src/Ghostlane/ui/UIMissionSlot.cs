/*
 * Shows a mission's progress as an animated gauge. Bind finds the parts, Load sets the state, the
 * target and the name and puts the gauge back to zero, and OnFrame then advances it. Show is the
 * one place that steps and draws; it relies on StepGauge, BarFill, HeadX and PercentText from the
 * other half of the class. The Go button only raises onClick.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>One mission row of the result popup: its name, a gauge that fills towards the mission's progress, and a button to its target.</summary>
public partial class UIMissionSlot : Behaviour
{
    public SceneObject? m_ProcessGroup, m_CompleteGroup;
    /// <summary>
    /// Indexed by state, like m_Head: 0 is the part under Process, 1 the part under Complete.
    /// </summary>
    public readonly Image?[] m_GaugeBar = new Image?[2];
    public readonly UiRect?[] m_Head = new UiRect?[2];
    public Label? m_Name, m_Value;
    public event Action? onClick;

    public void Bind()
    {
        T? Find<T>(string path) where T : class => Transform.Find(path)?.SceneObject.GetComponent<T>();
        m_ProcessGroup = Transform.Find("Process")?.SceneObject;
        m_CompleteGroup = Transform.Find("Complete")?.SceneObject;
        m_GaugeBar[0] = Find<Image>("Process/Bar");
        m_GaugeBar[1] = Find<Image>("Complete/Bar");
        m_Head[0] = Find<UiRect>("Process/Head");
        m_Head[1] = Find<UiRect>("Complete/Head");
        m_Name = Find<Label>("Name");
        m_Value = Find<Label>("Value");
        var go = Find<Button>("Go");
        if (go != null) go.Clicked += () => onClick?.Invoke();
    }

    /// <summary>
    /// A type of 1 makes the id a car; any other type makes it a challenge. State 1 is a finished
    /// mission, whose target is always the full gauge.
    /// </summary>
    public void Load(int id, int state, int type)
    {
        m_State = state;
        m_ProcessGroup?.SetActive(state == 0);
        m_CompleteGroup?.SetActive(state == 1);
        m_BlendValue = 0;
        var main = GameMain.Instance;
        string name;
        if (type == 1)
        {
            var car = TableManager.Instance.GetCar(id);
            if (car == null) name = "";
            else if (state == 1)
            {
                name = MissionText.CarComplete(car);
                m_TargetValue = 1f;
            }
            else
            {
                // The cast comes before the division, which would otherwise drop the fraction: 3
                // of 10 gives 0.3, a gauge that fills in 0.6 seconds. A need of zero or less gives
                // 0 instead of dividing.
                m_TargetValue = car.unlock_param <= 0 ? 0f : (float)(main?.GetMissionValue(id, car.unlock_base) ?? 0) / car.unlock_param;
                name = main?.GetUnlockCondition(car.unlock, car.unlock_param, car.unlock_base) ?? "";
            }
        }
        else
        {
            var needs = TableManager.Instance.GetChallenge(id)?.starneeds ?? 0;
            if (state == 1)
            {
                name = MissionText.ChallengeComplete(id, needs);
                m_TargetValue = 1f;
            }
            else
            {
                m_TargetValue = needs <= 0 ? 0f : (float)(main?.GetTotalTrackStar() ?? 0) / needs;
                name = MissionText.ChallengeProgress(id, needs);
            }
        }
        if (m_Name != null) m_Name.Text = name;
        // A step of zero draws the empty gauge at once, so a reused row does not show its old fill
        // until the next frame.
        Show(0f);
    }

    /// <summary>
    /// Unscaled time keeps the gauge moving when game time is slowed or stopped.
    /// </summary>
    public override void OnFrame() => Show(Clock.UnscaledDeltaTime);

    private void Show(float dt)
    {
        StepGauge(dt);
        // Keeps the index inside the two-element arrays for any state.
        var s = Math.Clamp(m_State, 0, 1);
        if (m_GaugeBar[s] != null) m_GaugeBar[s]!.Fill = BarFill;
        if (m_Head[s] != null) m_Head[s]!.AnchoredPosition = new System.Numerics.Vector2(HeadX, m_Head[s]!.AnchoredPosition.Y);
        if (m_Value != null) m_Value.Text = PercentText;
    }
}
