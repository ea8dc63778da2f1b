namespace Ghostlane.Race;

/// <summary>What a car needs of the race it runs in: whether it is on, and where its ending and its fever gold go.</summary>
public interface ICarRace
{
    /// <summary>The race scene is loaded; cars do nothing without it.</summary>
    bool IsSceneLoaded { get; }

    /// <summary>The game is in its racing state (the countdown is over).</summary>
    bool IsPlaying { get; }

    /// <summary>Ends the race: 0 clear (with the time), 1 time-out, 2 out of control, 3 crash.</summary>
    void GameResult(int type, float time);

    /// <summary>
    /// Hands a finished run to the record keeping: race time, lane, car id and the recording (distance, time, yaw).
    /// A race that keeps no records (a tool's, a bot's) ignores it.
    /// </summary>
    void UpdateGameRecord(float timer, int lane, int carId, IReadOnlyList<float> position, IReadOnlyList<float> time, IReadOnlyList<float> rotation) { }

    /// <summary>Adds fever gold to the running race.</summary>
    void AddFeverReward(int gold);

    /// <summary>Plays a named sound of the race once.</summary>
    void PlaySound(string name);

    /// <summary>The environment asks for the cars' front lights.</summary>
    bool CarLightsOn { get; }

    /// <summary>Seconds between two fevers.</summary>
    float FeverTime { get; }

    /// <summary>Gold per fever.</summary>
    int FeverReward { get; }
}
