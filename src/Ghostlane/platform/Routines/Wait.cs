namespace Ghostlane.Platform;

/// <summary>What a step routine yields to wait. <c>yield return null</c> waits one frame; a nested enumerator runs as a child; a <see cref="Routine"/> or any <see cref="IAwaitable"/> waits until done.</summary>
public static class Wait
{
    public static WaitFrames Frames(int n) => new(Math.Max(1, n));

    /// <summary>Scaled seconds: stalls at time scale 0, half speed at 0.5.</summary>
    public static WaitSeconds Seconds(float s) => new(s, false);

    /// <summary>Unscaled seconds of real time.</summary>
    public static WaitSeconds RealSeconds(float s) => new(s, true);

    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;

    public static WaitCondition Until(Func<bool> condition) => new(condition, false);

    public static WaitCondition While(Func<bool> condition) => new(condition, true);

    /// <summary>Waits for a task started elsewhere; failures count as done.</summary>
    public static IAwaitable ForTask(Task task) => new TaskAwaitable(task);

    private sealed class TaskAwaitable(Task task) : IAwaitable
    {
        public bool IsDone => task.IsCompleted;
    }
}
