using Ghostlane.Race;

namespace Ghostlane.Tools.DriverBot;

/// <summary>The race a bot car runs in: always on, and it keeps the first result the car reports.</summary>
public sealed class BotRace : ICarRace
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
