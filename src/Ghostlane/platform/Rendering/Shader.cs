using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>Global shader state of the current runtime, by name.</summary>
public static class Shader
{
    private static ShaderGlobals Globals => RenderSettings.Current.Globals;

    public static void EnableKeyword(string keyword) => Globals.EnableKeyword(keyword);
    public static void DisableKeyword(string keyword) => Globals.DisableKeyword(keyword);
    public static bool IsKeywordEnabled(string keyword) => Globals.IsKeywordEnabled(keyword);
    public static void SetGlobalTexture(string name, GraphicsTexture? texture) => Globals.SetTexture(name, texture);
    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(name, value);
}
