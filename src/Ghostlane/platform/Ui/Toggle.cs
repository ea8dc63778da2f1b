namespace Ghostlane.Platform;

/// <summary>An on/off switch: a click or confirm flips it; <see cref="Checkmark"/> is shown while it is on.</summary>
public class Toggle : Selectable
{
    public bool IsOn;

    /// <summary>Shown while on; none when the owner draws the state itself.</summary>
    public SceneObject? Checkmark;

    /// <summary>Shown while off.</summary>
    public SceneObject? OffMark;

    public event Action<bool>? ValueChanged;

    public override void OnSubmit()
    {
        if (!IsInteractable()) return;
        SetIsOn(!IsOn);
    }

    /// <summary>Sets the state; <paramref name="notify"/> raises <see cref="ValueChanged"/> when it changed.</summary>
    public void SetIsOn(bool on, bool notify = true)
    {
        var changed = on != IsOn;
        IsOn = on;
        Show();
        if (changed && notify) ValueChanged?.Invoke(on);
    }

    public override void OnActivate() => Show();

    private void Show()
    {
        if (Checkmark != null && Objects.Exists(Checkmark) && Checkmark.ActiveSelf != IsOn) Checkmark.SetActive(IsOn);
        if (OffMark != null && Objects.Exists(OffMark) && OffMark.ActiveSelf == IsOn) OffMark.SetActive(!IsOn);
    }
}
