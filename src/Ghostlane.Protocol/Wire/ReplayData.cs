namespace Ghostlane.Protocol.Wire;

/// <summary>A ghost replay: the encoded run, the car that drove it and the driver's name.</summary>
public sealed class ReplayData
{
    public string playdata = "";
    public int carid;
    public string nickname = "";
}
