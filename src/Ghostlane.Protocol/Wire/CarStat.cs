namespace Ghostlane.Protocol.Wire;

/// <summary>Server-side driving stats of one car.</summary>
public sealed class CarStat
{
    public int id;
    public int Speed;
    public int Accel;
    public int Grip;
    public int Brake;
    public int Weight;
}
