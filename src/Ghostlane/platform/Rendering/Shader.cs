/*
 * Forwards every call to RenderSettings.Current, looked up anew each time, so a change lands in
 * the runtime that is current at the call, or in the shared fallback settings when there is none.
 */
using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>Global shader state of the current runtime, by name.</summary>
public static class Shader
{
    public static void EnableKeyword(string keyword) => RenderSettings.Current.SetGlobalKeyword(keyword, true);
    public static void DisableKeyword(string keyword) => RenderSettings.Current.SetGlobalKeyword(keyword, false);
    public static bool IsKeywordEnabled(string keyword) => RenderSettings.Current.IsGlobalKeywordEnabled(keyword);
    public static void SetGlobalTexture(string name, GraphicsTexture? texture) => RenderSettings.Current.SetGlobalTexture(name, texture);
    public static void SetGlobalVector(string name, Vector4 value) => RenderSettings.Current.SetGlobalVector(name, value);
}
