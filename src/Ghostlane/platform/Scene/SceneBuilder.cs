namespace Ghostlane.Platform;

/// <summary>Builds a scene's objects on the main thread once its data is ready (parsed from a file, or code for tool and test scenes).</summary>
public delegate void SceneBuilder(Scene scene);
