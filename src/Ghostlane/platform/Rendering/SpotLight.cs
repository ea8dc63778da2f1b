namespace Ghostlane.Platform;

/// <summary>
/// A cone of light from its object's position along its forward axis (a car's head lamps). The lit surfaces take the
/// few nearest to the camera; it casts no shadow, so a lamp costs one term per pixel and no pass of its own.
/// </summary>
public class SpotLight : Behaviour
{
    /// <summary>How many cones a surface is lit by at once.</summary>
    public const int MaxLit = 2;

    public Color Color = new(1f, 0.95f, 0.82f);
    public float Intensity = 1f;

    /// <summary>Distance at which the light has faded to nothing.</summary>
    public float Range = 24f;

    /// <summary>Full opening angle of the cone in degrees; the edge softens from <see cref="InnerAngle"/> out.</summary>
    public float SpotAngle = 50f;
    public float InnerAngle = 26f;
}
