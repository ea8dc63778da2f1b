namespace Ghostlane.Protocol.Wire;

/// <summary>Server-side settings of one course, keyed by stage index.</summary>
public sealed class CourseStat
{
    public int id;
    public int[] Car = [];
    public int Speed;
    public int Accel;
    public int Grip;
    public int Brake;
    public int Lap;
    public int Timeout;
    public int Ver;
}
