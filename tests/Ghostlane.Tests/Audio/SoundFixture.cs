/*
 * Builds a headless host and a SoundManager over short constant-level clips, so a test can call
 * the manager and step time through Host. The root stays inactive until its sources and
 * m_UseGameSoundSet are set, and activating it last starts the manager on a finished tree.
 * Disposing the fixture disposes the host.
 */
using Ghostlane.Audio;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Audio;

/// <summary>A headless host with a sound manager over hand-made one-second sources (no game set), for the manager's rules.</summary>
public sealed class SoundFixture : IDisposable
{
    public HeadlessHost Host { get; } = new(new HeadlessOptions { RethrowHookErrors = true, FrameTime = 0.02 });
    public SceneObject Root { get; }
    public SoundManager Manager { get; }

    public SoundFixture(params (string Name, float Volume)[] sounds)
    {
        Root = new SceneObject("SoundManager");
        Root.SetActive(false);
        foreach (var (name, volume) in sounds) Add(Root, name, volume);
        Manager = Root.AddComponent<SoundManager>();
        Manager.m_UseGameSoundSet = false;
        Root.SetActive(true);
    }

    public static SoundSource Add(SceneObject parent, string name, float volume, float seconds = 1f, string group = AudioMixer.SoundEffect)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var s = o.AddComponent<SoundSource>();
        // The sample count follows the length: 1 s at rate 1000 is 1000 samples of 0.5.
        s.Clip = AudioClip.FromSamples(name, 1000, Enumerable.Repeat(0.5f, (int)(1000 * seconds)).ToArray());
        s.Volume = volume;
        s.Group = group;
        return s;
    }

    public SoundSource Source(string name) => Manager.Sounds[name].sound;

    public void Dispose() => Host.Dispose();
}
