namespace Ghostlane.Platform;

/// <summary>What an activation replaces.</summary>
public enum SceneLoadMode
{
    /// <summary>A course scene beside the main scene: activating it unloads only the previous course scene.</summary>
    Beside,

    /// <summary>A main scene: activating it unloads every scene and object not kept across loads.</summary>
    Replace,
}
