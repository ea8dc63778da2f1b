/*
 * Runs the car's life in a race, from set-up and start or continue through its states to laps,
 * time limit and sign panels. Init stores the settings and ends in InitPlay, which resets
 * distances, clocks and effects. From then on UpdateState advances one step at a time: clock,
 * motion, recording, then the brakeaway check. The motion step calls back into OnLap at the line,
 * and state changes pass through SetState, which switches effects, colliders and the loose body
 * together.
 */
using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Race;

public partial class Car
{
    public float m_FeverTimer;
    /// <summary>
    /// Last countdown value handled, so the HUD is called on a change and not on each step.
    /// </summary>
    private int m_TimeoutCountdown;

    /// <summary>Sets the car up for a race and puts it on the start line.</summary>
    public void Init(int id, int type, bool ai, int trackindex, bool ghost, SceneObject? hud, float startposition, IFeverDisplay? feverhud,
        int maxspeed, int accel, int grip, int brake, int weight, int maxlap, float limittime, bool testscene)
    {
        m_Id = id;
        m_Type = type;
        m_AI = ai;
        // Any index other than 0 becomes lane 1.
        m_TrackIndex = trackindex == 0 ? 0 : 1;
        m_Ghost = ghost;
        m_Hud = hud;
        m_StartPosition = startposition;
        m_FeverHud = feverhud;
        m_MaxLap = maxlap;
        m_LimitTime = limittime;
        m_TestScene = testscene;
        SetStats(maxspeed, accel, grip, brake, weight);
        m_Track ??= FindSceneTrack();
        // Computer-driven and ghost cars count laps but report no results and give no lap sounds
        // or haptic pulses.
        m_Puppet = ai || ghost;
        PlayAnimation("car_start");
        InitPlay(0f, 0f);
        if (!m_TestScene) PlayerHud?.SetSpeed(0f);
    }

    private static TrackBase? FindSceneTrack() => GameRuntime.Current == null ? null : Objects.Find("Track")?.GetComponent<TrackBase>();

    /// <summary>Set-up for a start (<paramref name="starttime"/> 0) or for a continue at that race time.</summary>
    public void InitPlay(float offset, float starttime)
    {
        m_NitroOn = false;
        SetState(State.Ready);
        m_Speed = 0f;
        m_Lever = 0f;

        float laneLength = LaneLength;
        // Head start that evens out lane lengths. With lane 0 at 100, this lane at 105 and 3 laps,
        // the gap is 15: the car starts 15 further on, and the HUD shows 0 of 315 - 15 = 300.
        m_Gap = m_Track != null ? (laneLength - m_Track.TrackDistance(0)) * m_MaxLap : 0f;

        if (starttime == 0f)
        {
            m_GhostTimer = 0f;
            m_Distance = m_StartPosition + m_Gap;
            m_TotalDistance = m_Gap;
            m_Lap = 0;
        }
        else
        {
            // Reads the recorded samples, so it must run before ClearRecording below.
            Rewind(starttime);
            if (!m_Ghost)
            {
                m_TotalDistance = m_Distance - m_StartPosition;
                int laps = 0;
                // Rewind gives a distance without wrap-around; this splits it into laps and a lane
                // position. With a start of 0 and a lane of 100, 250 becomes 2 laps and 50.
                while (laneLength > 0f && m_Distance > laneLength + m_StartPosition)
                {
                    m_Distance -= laneLength;
                    laps++;
                }
                m_Lap = laps;
            }
        }

        m_CurrentTimer = m_PlayTimer = starttime;
        m_LimitTimer = m_LimitTime == 0f ? 0f : m_LimitTime - starttime;
        m_TimeoutCountdown = 0;

        m_Velocity = Vector3.Zero;
        m_AngularVelocity = 0f;
        m_AngularVelocityLF1 = 0f;
        m_SpinTime = 0f;
        m_FeverTimer = 0f;

        // Added after the totals are set, so the offset moves the car without counting as distance
        // driven.
        m_Distance += offset;
        if (m_RigidBody != null) m_RigidBody.IsKinematic = true;
        InitCarTransform(m_Distance);

        m_DriftSound = m_DriftSounds.Length > 0 ? m_DriftSounds[0] : "";
        SetEffect(0, false);
        SetEffect(1, false);

        var hud = PlayerHud;
        if (hud != null)
        {
            ShowLap(hud);
            hud.SetDistance(m_TotalDistance - m_Gap, laneLength * m_MaxLap - m_Gap);
            hud.ShowStart();
            hud.SetFinishMarker(GetTrackPosition(laneLength + m_StartPosition, m_TrackIndex));
        }

        ClearRecording();
        // The first sample needs m_PlayTimer and m_TotalDistance, both set above.
        if (!m_Ghost) Record();

        SetBlinkState(false);
        m_PannelStep = 0;
        FrontLightEnable(m_Race?.CarLightsOn ?? false);
        RearLightEnable(false);
    }

    /// <summary>
    /// m_Lap counts finished laps, so the display adds one; the clamp keeps a finished 3-lap race
    /// at 3.
    /// </summary>
    private void ShowLap(IRaceHud hud) => hud.SetLap(m_MaxLap > 0 ? Math.Clamp(m_Lap + 1, 1, m_MaxLap) : m_Lap + 1, m_MaxLap);

    private bool IsPlaying => m_Race?.IsPlaying ?? true;

    /// <summary>One driving step of the state machine, for any state.</summary>
    public void UpdateState(float h)
    {
        if (m_Race != null && !m_Race.IsSceneLoaded) return;

        if (m_State == State.Ready && (m_TestScene || IsPlaying)) SetState(State.Drive);

        m_StateTimer += h;
        // Applied per step and not scaled by h, so a different StepTime changes the handling. With
        // neutral grip, 88% of the yaw rate survives each step.
        m_AngularVelocity *= 1f - AngularFriction;

        if (m_State == State.Drive)
        {
            // The clock goes first so that a lap or sample taken in this step carries its time.
            // The brakeaway check goes last because it judges the velocity the motion has just
            // produced.
            UpdateTimer(h);
            UpdatePosition(h);
            RecordStep(h);
            CheckBrakeaway(h);
        }
    }

    /// <summary>Driving time, race clock and time limit.</summary>
    public void UpdateTimer(float h)
    {
        // Keeps running after the race clock stops, because recorded samples are stamped with it.
        m_PlayTimer += h;
        bool lapsLeft = m_MaxLap == 0 || m_Lap < m_MaxLap;
        // An unlimited course keeps its clock running until the last lap.
        bool timeLeft = m_LimitTime == 0f || m_LimitTimer > 0f;
        var hud = PlayerHud;
        if (lapsLeft && timeLeft)
        {
            m_CurrentTimer += h;
            if (m_LimitTime != 0f)
            {
                m_LimitTimer -= h;
                if (hud != null) UpdateTimeoutCountdown(hud);
                // Reached once per run: with the timer at or below 0, timeLeft is false from the
                // next step on.
                if (m_LimitTimer <= 0f && !m_Puppet && !m_TestScene) m_Race?.GameResult(1, 0f);
            }
        }
        hud?.SetTimer(m_CurrentTimer, m_LimitTime, m_LimitTimer);
    }

    private void UpdateTimeoutCountdown(IRaceHud hud)
    {
        // 3.5 s left gives 3, 1.5 s gives 1, under 1 s gives -1, and 4 s or more gives 0, which is
        // not sent.
        int shown = m_LimitTimer < 1f ? -1 : m_LimitTimer < 2f ? 1 : m_LimitTimer < 3f ? 2 : m_LimitTimer < 4f ? 3 : 0;
        if (shown == m_TimeoutCountdown) return;
        m_TimeoutCountdown = shown;
        if (shown != 0) hud.SetTimeoutCountdown(shown);
    }

    /// <summary>The car has passed the line once more.</summary>
    private void OnLap()
    {
        // A line crossed after the last lap, or in the step that uses up the limit, does not
        // count.
        if (!((m_MaxLap == 0 || m_Lap < m_MaxLap) && (m_LimitTime == 0f || m_LimitTimer > 0f))) return;
        m_Lap++;
        if (m_Puppet || m_TestScene) return;

        // With m_MaxLap 0 this never matches, as m_Lap is at least 1 here.
        if (m_Lap == m_MaxLap && IsPlaying) m_Race?.GameResult(0, m_CurrentTimer);
        var hud = m_RaceHud;
        if (hud != null)
        {
            if (m_Lap + 1 == m_MaxLap) hud.ShowLastLap();
            ShowLap(hud);
        }
        PlaySound("CheckPoint");
        PlaySound("SlotCar_LapTime_Check");
    }

    /// <summary>Changes the car's state with the effects, sounds and physics that go with it.</summary>
    public void SetState(State state)
    {
        // Setting the current state again does nothing, so m_StateTimer keeps running.
        if (state == m_State) return;

        if (state is State.Ready or State.Drive or State.Result) m_FeverHud?.ResetFx();

        if (state is State.Brakeaway or State.Crash)
        {
            SetEffect(0, false);
            SetEffect(1, false);
            m_EventTimer = m_TestScene ? m_PlayTimer : m_CurrentTimer;
            PlayPick(m_CrashSounds);
            // This zeroes the body's velocities, so LaunchBody and Push must set theirs after
            // SetState.
            RigidBodyEnable(true);
            if (!m_Puppet && !m_TestScene)
            {
                m_Race?.GameResult(state == State.Brakeaway ? 2 : 3, 0f);
                if (m_BrakeawaySounds.Length > 0 && Random(0, 100) < 30)
                    PlaySound(m_BrakeawaySounds[Random(0, m_BrakeawaySounds.Length)]);
                Haptic(2);
            }
            SetBlinkState(true);
        }

        if (state == State.Freeze)
        {
            // m_State still holds the state being left. Only the kinematic flag changes, so a
            // thrown body stops where it is instead of returning to the car.
            if (m_State is State.Brakeaway or State.Crash && m_RigidBody != null) m_RigidBody.IsKinematic = true;
            StopSounds();
        }

        bool loose = state is State.Brakeaway or State.Crash;
        // The colliders are solid only while the body is loose; on the rail they just sense
        // contact.
        if (m_BodyCollider != null) m_BodyCollider.IsTrigger = !loose;
        if (m_TriggerCollider != null) m_TriggerCollider.IsTrigger = !loose;

        m_StateTimer = 0f;
        m_State = state;
    }

    public bool IsReady() => m_State == State.Ready;

    public bool IsDrive() => m_State == State.Drive;

    /// <summary>Off the rail, by a spin or a crash.</summary>
    public bool IsBrakeaway() => m_State is State.Brakeaway or State.Crash;

    public int CurrentLap() => m_Lap;

    /// <summary>The course's sign panels as the player's car gets round, once per frame.</summary>
    public void UpdatePannel()
    {
        var hud = PlayerHud;
        if (hud == null) return;
        float laneLength = LaneLength;
        // Measured from lane position 0, not the start line: with a lane of 100 and a start of 10,
        // 0.5 is reached at 55.
        float f = laneLength + m_StartPosition > 0f ? m_Distance / (laneLength + m_StartPosition) : 0f;
        if (m_PannelStep == 0)
        {
            hud.SetPannel(0);
            m_PannelStep = 1;
        }
        else if (m_PannelStep == 1 && m_Lap == 0 && f > 0.5f)
        {
            hud.SetPannel(1);
            // The steps only move forward, one per call, so a one-lap race shows panels 1 and 2 in
            // successive calls.
            m_PannelStep = 2;
        }
        else if (m_PannelStep == 2 && m_MaxLap == m_Lap + 1 && f > 0.5f)
        {
            hud.SetPannel(2);
            m_PannelStep = 3;
        }
    }

    /// <summary>Fever gold for a drift near the limit, at most once per fever time.</summary>
    private void CheckFever(float h, float x, float drift, float limit)
    {
        if (m_FeverTimer > 0f) m_FeverTimer -= h;
        if (m_FeverTimer > 0f || m_Ghost || m_TestScene) return;
        if (!(m_Speed > 0f || m_Velocity != Vector3.Zero)) return;
        // From speed 40 the default limit is 30°, so a drift above 27° earns the reward.
        if (!(x <= 0f || drift > 0.9f * limit)) return;
        m_FeverTimer = m_Race?.FeverTime ?? 0f;
        m_FeverHud?.UpdateFx(m_Position);
        m_Race?.AddFeverReward(m_Race.FeverReward);
    }
}
