namespace Ghostlane.Platform;

/// <summary>A press and release on the same button (without a scroll drag in between), Enter or the gamepad's A while it has the focus raise <see cref="Clicked"/>.</summary>
public class Button : Selectable, IClickable
{
    public event Action? Clicked;

    public override void OnSubmit()
    {
        if (IsInteractable()) Clicked?.Invoke();
    }

    /// <summary>Removes every listener (a slot re-used for another row).</summary>
    public void ClearListeners() => Clicked = null;
}
