namespace Ghostlane.Protocol.Replay;

/// <summary>A decoded run: parallel time, position and rotation lists, one sample every 0.1 s.</summary>
public sealed class ReplaySamples
{
    public float[] time = [];
    public float[] position = [];
    public float[] rotation = [];

    /// <summary>Number of samples.</summary>
    public int Count => time.Length;
}
