namespace Ghostlane.Platform;

/// <summary>The root of an interface: its graphics are drawn after the 3D cameras, in rising <see cref="SortOrder"/>, and seen through <see cref="Camera"/> (none: positions are screen pixels).</summary>
public class Canvas : Behaviour
{
    /// <summary>The interface camera that draws this canvas; every screen conversion goes through it.</summary>
    public Camera? Camera;

    public int SortOrder;
}
