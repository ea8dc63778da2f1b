namespace Ghostlane.Platform;

/// <summary>Scene loading of the current runtime.</summary>
public static class Scenes
{
    /// <summary>Loads a scene by name in the background; with a hold, it waits at progress 0.9 until <see cref="SceneLoad.AllowActivation"/>.</summary>
    public static SceneLoad LoadAsync(string name, bool holdActivation, SceneLoadMode mode = SceneLoadMode.Beside) =>
        GameRuntime.Require().Scenes.LoadAsync(name, holdActivation, mode);

    public static Scene ActiveScene => GameRuntime.Require().Scenes.ActiveScene;

    /// <summary>A template by name (data/templates/name.json), read once; copy it with <see cref="Objects.Instantiate(SceneObject, Transform?)"/>.</summary>
    public static SceneObject? Template(string name) => GameRuntime.Require().Scenes.Template(name);
}
