using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// Puts a race camera's image chain together: grading with the course's profile, the cheap full-frame treatment of
/// the low quality levels, then the snapshot (off until a popup asks), which must come last to freeze what the others made.
/// </summary>
public static class PostEffects
{
    public static (PostProcessingStack Stack, Snapshot Snapshot) Attach(Camera camera, string profile, Gameplay? gameplay)
    {
        var o = camera.SceneObject;
        var stack = o.GetComponent<PostProcessingStack>() ?? o.AddComponent<PostProcessingStack>();
        stack.Profile = profile;
        if (o.GetComponent<FastPostProcessing>() == null) o.AddComponent<FastPostProcessing>().m_EffectStack = stack;
        var snapshot = o.GetComponent<Snapshot>();
        if (snapshot == null)
        {
            snapshot = o.AddComponent<Snapshot>();
            snapshot.Enabled = false;
        }
        if (gameplay != null)
        {
            gameplay.m_EffectStack ??= stack;
            gameplay.m_Snapshot ??= snapshot;
            gameplay.m_Lut ??= gameplay.SceneObject.GetComponent<ColorGradingLut>() ?? gameplay.SceneObject.AddComponent<ColorGradingLut>();
            // The level decides whether the stack grades live or the baked lookup does.
            gameplay.SetLOD(Gameplay.m_GlobalLod);
        }
        return (stack, snapshot);
    }
}
