using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Race;

/// <summary>One racing car on one lane: the player's car, the ghost replaying a run, or an AI car of the test scene.</summary>
public partial class Car : Behaviour
{
    /// <summary>What the car is doing; the values are stored and sent as they are.</summary>
    public enum State
    {
        Ready = 0,
        Drive = 1,
        Brakeaway = 2,
        Crash = 3,
        Result = 4,
        Freeze = 5,
    }

    public State m_State = State.Drive;
    public float m_StateTimer;
    public int m_Id;
    public int m_Type;
    public bool m_AI;
    public bool m_Ghost;
    public bool m_Puppet;
    public bool m_TestScene;
    public int m_Lap;
    public int m_MaxLap;
    public float m_LimitTime;
    public float m_LimitTimer;
    public float m_CurrentTimer;
    public float m_PlayTimer;
    public int m_PannelStep;

    /// <summary>The car's name tag, when it has one.</summary>
    public SceneObject? m_Hud;

    /// <summary>The fever bursts of the player's car; the ghost has none.</summary>
    public IFeverDisplay? m_FeverHud;

    /// <summary>The race screen this car writes to; only the player's car has one.</summary>
    public IRaceHud? m_RaceHud;

    /// <summary>The race the car takes part in; none for a car driven on its own (tools, benchmarks).</summary>
    public ICarRace? m_Race;

    public int Id => m_Id;

    public bool AI => m_AI;

    public bool Puppet => m_Puppet;

    public SceneObject? Hud => m_Hud;

    public IFeverDisplay? FeverHud => m_FeverHud;

    /// <summary>The race screen, for the player's car outside the test scene.</summary>
    private IRaceHud? PlayerHud => m_Puppet || m_TestScene ? null : m_RaceHud;

    public override void OnCreate()
    {
        SaveBodyPose();
    }

    public override void OnActivate()
    {
        ResetParams();
    }

    public override void OnFrame()
    {
        UpdateFrame(Clock.DeltaTime);
    }

    /// <summary>One frame of the car: playback for a ghost, the stepped drive for any other car, then sounds and panels.</summary>
    public void UpdateFrame(float dt)
    {
        if (m_Ghost)
        {
            UpdateGhost(dt);
        }
        else
        {
            UpdateDriving(dt);
            UpdateSound(dt);
            UpdatePannel();
        }
        if (!m_TestScene) m_RaceHud?.SetMinimapMarker(m_Puppet ? 1 : 0, m_Position);
    }
}
