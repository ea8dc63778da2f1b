using System.Runtime.CompilerServices;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>Asset kinds the course scenes name besides meshes and materials: the grading profiles of data/grading/.</summary>
internal static class TrackAssets
{
    // Before any scene file is read, even by a test or tool that never touches the race code first.
    [ModuleInitializer]
    internal static void Register() => SceneFile.RegisterAsset(PostProcessingProfile.Load);
}
