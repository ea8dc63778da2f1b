using Ghostlane.Platform;

namespace Ghostlane.Audio;

/// <summary>The named sounds of the game; the shared instance plays a sound by name. Until clips exist the platform audio stays silent and records each request.</summary>
[RunOrder(-1)]
public class SoundManager : Behaviour
{
    [ThreadStatic] private static SoundManager? s_Instance;

    /// <summary>The manager of the current runtime, set when it is created.</summary>
    public static SoundManager? Instance =>
        s_Instance != null && Objects.Exists(s_Instance) && s_Instance.SceneObject.Runtime == GameRuntime.Current ? s_Instance : null;

    public override void OnCreate() => s_Instance = this;

    public override void OnDestroyed()
    {
        if (s_Instance == this) s_Instance = null;
    }

    /// <summary>Plays the sound <paramref name="name"/>; <paramref name="replay"/> restarts it when it is already playing.</summary>
    public void Play(string name, bool loop = false, bool replay = true)
    {
        var rt = SceneObject.Runtime;
        if (rt == null || !IsActiveAndEnabled) return;
        if (!replay && rt.Audio.IsPlaying(name)) return;
        rt.Audio.Play(name, loop, replay, rt.Clock.FrameCount);
    }

    public void Stop(string name) => SceneObject.Runtime?.Audio.Stop(name);

    public bool IsPlaying(string name) => SceneObject.Runtime?.Audio.IsPlaying(name) ?? false;
}
