namespace Ghostlane.Platform;

/// <summary>Holds the mesh its object shows.</summary>
public class MeshDisplay : Behaviour
{
    public Mesh? Mesh;
}
