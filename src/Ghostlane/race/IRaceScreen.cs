namespace Ghostlane.Race;

/// <summary>What the game controller writes to the race screen (`SceneIngame`).</summary>
public interface IRaceScreen
{
    /// <summary>Shows 3, 2, 1 or 0 ("Go"); −1 clears it.</summary>
    void SetCounDown(int count);

    /// <summary>−1 clears the time-out countdown.</summary>
    void SetTimeoutCountdown(int count);

    /// <summary>0 ready, 1 racing, 2 waiting for the first touch after a retry.</summary>
    void SetState(int state);

    void SetSpeed(float speed);
}
