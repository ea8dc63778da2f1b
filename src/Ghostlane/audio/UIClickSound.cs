/*
 * Subscribes to the button found on its own object in the first frame and unsubscribes on
 * destruction, so a button that lives longer keeps no handler into a destroyed component.
 */
using Ghostlane.Platform;

namespace Ghostlane.Audio;

/// <summary>Gives the button on its object a click sound.</summary>
public class UIClickSound : Behaviour
{
    public string m_ClickSound = "snd_click";
    public IClickable? m_Button;

    public override void OnFirstFrame()
    {
        m_Button = SceneObject.GetComponent<IClickable>();
        if (m_Button != null && !string.IsNullOrEmpty(m_ClickSound)) m_Button.Clicked += OnClick;
    }

    public override void OnDestroyed()
    {
        if (m_Button != null) m_Button.Clicked -= OnClick;
    }

    private void OnClick() => SoundManager.Instance?.Play(m_ClickSound, false, true);
}
