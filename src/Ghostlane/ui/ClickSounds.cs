using Ghostlane.Audio;
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>Gives a button its click sound through the sound side's click component.</summary>
public static class ClickSounds
{
    public static void Attach(Button b, string name)
    {
        var c = b.SceneObject.GetComponent<UIClickSound>() ?? b.SceneObject.AddComponent<UIClickSound>();
        c.m_ClickSound = name;
    }
}
