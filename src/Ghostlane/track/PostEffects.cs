using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// Completes a race camera's image chain where its scene file leaves it out (older course files): live grading with
/// the course's profile, the cheap full-frame treatment of the low quality levels, then the snapshot (off until a
/// popup asks). What the scene names stays as it is.
/// </summary>
public static class PostEffects
{
    public static (PostProcessingStack Stack, Snapshot Snapshot) Attach(Camera camera, string profile, Gameplay? gameplay)
    {
        var o = camera.SceneObject;
        var stack = o.GetComponent<PostProcessingStack>() ?? o.AddComponent<PostProcessingStack>();
        if (stack.m_Profile == null) stack.Profile = profile;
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
