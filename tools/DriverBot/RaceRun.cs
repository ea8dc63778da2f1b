namespace Ghostlane.Tools.DriverBot;

/// <summary>
/// One headless race: the result type (0 clear, 1 time-out, 2 left the rail, 3 crash), the race time of a clear,
/// where on the lap it ended and the car's own run recording (every 0.1 s).
/// </summary>
public sealed record RaceRun(
    int ResultType,
    float Time,
    float TotalDistance,
    float LapDistance,
    int Lap,
    float[] RecordTime,
    float[] RecordPosition,
    float[] RecordRotation)
{
    public bool Finished => ResultType == 0;
}
