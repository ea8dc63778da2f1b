namespace Ghostlane.Platform;

/// <summary>Draws the mesh of the object's <see cref="MeshDisplay"/> with its materials (the first one for the whole mesh for now).</summary>
public class MeshRenderer : Behaviour
{
    public List<Material> SharedMaterials = new();
    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    private List<Material>? m_Own;

    /// <summary>This renderer's own copies of its materials, made on first access.</summary>
    public List<Material> Materials => m_Own ??= SharedMaterials.Select(m => new Material(m)).ToList();

    /// <summary>The material the renderer draws with now.</summary>
    public Material? DrawMaterial => m_Own is { Count: > 0 } own ? own[0] : SharedMaterials.Count > 0 ? SharedMaterials[0] : null;
}
