using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>Each time its object is shown, sets an integer parameter of an animation to a random value in [min, max], so the animation can pick one of several variants.</summary>
public class RandomAnimationParam : Behaviour
{
    public SceneObject? m_Animator;
    public string m_Id = "switch";
    public int m_RangeMin = 1;
    public int m_RangeMax = 3;

    public override void OnActivate()
    {
        var target = m_Animator != null && Objects.Exists(m_Animator) ? m_Animator.GetComponent<IAnimationParameters>() : GetComponent<IAnimationParameters>();
        target?.SetInt(m_Id, Pick(m_RangeMin, m_RangeMax));
    }

    /// <summary>Both ends included; a reversed range gives its lower end.</summary>
    public static int Pick(int min, int max) => max <= min ? min : Rng.Range(min, max + 1);
}
