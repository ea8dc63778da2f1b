using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Race;

public partial class Car
{
    /// <summary>Seconds between two recorded samples.</summary>
    public const float RecordInterval = 0.1f;

    // The run being recorded: distance from lane position 0 without wrap-around, driving time, body yaw.
    public readonly List<float> m_GhostSaveTime = new(1024);
    public readonly List<float> m_GhostSavePosition = new(1024);
    public readonly List<float> m_GhostSaveRotation = new(1024);
    public float m_GhostSaveTimer;

    // The run being replayed by a ghost.
    public float[] m_GhostTime = [];
    public float[] m_GhostPosition = [];
    public float[] m_GhostRotation = [];
    public float m_GhostTimer;
    public float m_GhostDistanceMin = 20f;
    public float m_GhostDistacne = 20f;

    private void ClearRecording()
    {
        m_GhostSaveTime.Clear();
        m_GhostSavePosition.Clear();
        m_GhostSaveRotation.Clear();
        m_GhostSaveTimer = 0f;
    }

    private void Record()
    {
        m_GhostSavePosition.Add(m_TotalDistance + m_StartPosition);
        m_GhostSaveTime.Add(m_PlayTimer);
        m_GhostSaveRotation.Add(m_Rotation);
    }

    /// <summary>One entry every 0.1 s of driving, after the motion of the step.</summary>
    private void RecordStep(float h)
    {
        if (m_Ghost) return;
        m_GhostSaveTimer += h / RecordInterval;
        if (m_GhostSaveTimer > 1f)
        {
            m_GhostSaveTimer -= 1f;
            Record();
        }
    }

    /// <summary>Hands the race time and this car's run to the record keeping, with its lane and car id.</summary>
    public void UpdateGameRecord(float timer)
        => m_Race?.UpdateGameRecord(timer, m_TrackIndex, m_Type, m_GhostSavePosition, m_GhostSaveTime, m_GhostSaveRotation);

    /// <summary>Fractional index of time t in an ascending list: i + fraction within the bracketing pair, else the last index.</summary>
    public static float SampleTime(float[] v, float t)
    {
        for (int i = 0; i + 1 < v.Length; i++)
        {
            if (v[i] <= t && t < v[i + 1]) return i + (t - v[i]) / (v[i + 1] - v[i]);
        }
        return v.Length - 1;
    }

    /// <summary>Value at a fractional index: linear between neighbours, the last entry at or past the end.</summary>
    public static float SampleValue(float[] v, float pos)
    {
        if (v.Length == 0) return 0f;
        if (!(pos >= 0f)) return v[0];
        int i = (int)pos;
        return i + 1 < v.Length ? Lerp(v[i], v[i + 1], pos - i) : v[^1];
    }

    public static Vector3 SampleValue(Vector3[] v, float pos)
    {
        if (v.Length == 0) return Vector3.Zero;
        if (!(pos >= 0f)) return v[0];
        int i = (int)pos;
        return i + 1 < v.Length ? Vector3.Lerp(v[i], v[i + 1], pos - i) : v[^1];
    }

    /// <summary>Takes a run to replay (copies of the lists) and places the ghost at its start.</summary>
    public void SetGhostInfo(float[] position, float[] time, float[] rotation)
    {
        m_GhostPosition = (float[])position.Clone();
        m_GhostTime = (float[])time.Clone();
        m_GhostRotation = (float[])rotation.Clone();
        m_GhostTimer = 0f;
        UpdateGhostPosition(0f);
    }

    /// <summary>A ghost whose playback time has passed its last sample.</summary>
    public bool IsFinish() => m_Ghost && m_GhostTime.Length > 0 && m_GhostTimer > m_GhostTime[^1];

    /// <summary>Race progress in laps.</summary>
    public float GetRealTimePoisiton()
    {
        float laneLength = LaneLength;
        return laneLength > 0f ? (m_Distance - m_StartPosition) / laneLength + m_Lap : m_Lap;
    }

    private void UpdateGhost(float dt)
    {
        if (m_State == State.Ready && IsPlaying) SetState(State.Drive);
        if (m_State != State.Drive) return;
        m_GhostTimer += dt;
        UpdateGhostPosition(m_GhostTimer);
    }

    /// <summary>Places the ghost where its run was at playback time <paramref name="timer"/>.</summary>
    public void UpdateGhostPosition(float timer)
    {
        if (m_GhostTime.Length == 0 || m_GhostPosition.Length == 0) return;
        float pos = SampleTime(m_GhostTime, timer);
        float d = SampleValue(m_GhostPosition, pos);
        float yaw = m_GhostRotation.Length > 0 ? SampleValue(m_GhostRotation, pos) : 0f;
        var p = GetTrackPosition(d, m_TrackIndex);
        float pitch = Pitch(p);
        m_Position = p;
        m_Rotation = yaw;
        Place(p, pitch, yaw);
    }

    /// <summary>Puts the race camera's look-ahead points: the first ahead of the car, the others a quarter of that behind.</summary>
    public void UpdateGhostPosition(Transform[] ghost)
    {
        if (ghost.Length == 0 || m_State is not (State.Ready or State.Drive)) return;
        float ramp = m_StateTimer < 0.5f ? 2f * m_StateTimer : 1f;
        float max = MaxSpeed;
        float a = MathF.Max(m_GhostDistanceMin, max > 0f ? m_Speed * m_GhostDistacne * ramp / max : 0f);
        ghost[0].Position = GetTrackPosition(m_Distance + a, m_TrackIndex);
        var behind = GetTrackPosition(m_Distance - 0.25f * a, m_TrackIndex);
        for (int i = 1; i < ghost.Length; i++) ghost[i].Position = behind;
    }
}
