namespace Ghostlane.Platform;

/// <summary>A scene or template file that cannot be loaded: which file, which object (by path) and which field.</summary>
public sealed class SceneFileException(string file, string objectPath, string field, string problem)
    : Exception($"{file}: object '{objectPath}', field '{field}': {problem}")
{
    public string File { get; } = file;
    public string ObjectPath { get; } = objectPath;
    public string Field { get; } = field;
}
