using Ghostlane.Platform;

namespace Ghostlane.Tests.TestSupport;

/// <summary>The controls of a screen a player can move the focus to: shown, interactable and in the navigation.</summary>
public static class ShownControls
{
    public static IEnumerable<Selectable> Of(Transform t)
    {
        foreach (var c in t.Children)
        {
            if (!c.SceneObject.ActiveSelf) continue;
            if (c.SceneObject.GetComponent<Selectable>() is { Interactable: true, Navigable: true } s) yield return s;
            foreach (var x in Of(c)) yield return x;
        }
    }
}
