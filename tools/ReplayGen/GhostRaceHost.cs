using Ghostlane.Race;

namespace Ghostlane.Tools.ReplayGen;

/// <summary>The race a ghost-recording bot runs in: always on, keeping the first result its car reports.</summary>
public sealed class GhostRaceHost : ICarRace
{
    public (int Type, float Time)? Result { get; private set; }

    public bool IsSceneLoaded => true;
    public bool IsPlaying => Result is null;
    public void GameResult(int type, float time) => Result ??= (type, time);
    public void AddFeverReward(int gold) { }
    public void PlaySound(string name) { }
    public bool CarLightsOn => false;
    public float FeverTime => 5f;
    public int FeverReward => 0;
}
