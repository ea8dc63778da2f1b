using Ghostlane.Platform;

namespace Ghostlane.Screens;

/// <summary>Gives a button its click sound: the sound component of the audio side when the game has one ("UIClickSound"), else a plain play of the name on each click.</summary>
public static class ClickSounds
{
    private static readonly Type? s_Component = Type.GetType("Ghostlane.Audio.UIClickSound");

    public static void Attach(Button b, string name)
    {
        if (name == "snd_click" && s_Component != null && b.SceneObject.GetComponent<Behaviour>() is not null)
        {
            if (!b.SceneObject.Components.Any(c => c.GetType() == s_Component)) b.SceneObject.AddComponent(s_Component);
            return;
        }
        b.Clicked += () => Audio.SoundManager.Instance?.Play(name, false, true);
    }
}
