namespace Ghostlane.Platform;

/// <summary>Base of every collider component; the physics layer supplies the shapes and sends trigger notices with the other collider.</summary>
public class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and gets no contact response; a switch takes effect at the next step.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The object the collider sits on.</summary>
    public SceneObject Object => SceneObject;
}
