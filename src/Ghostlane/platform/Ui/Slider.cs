using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>A horizontal value 0..1: dragged, clicked along its track, or moved by left and right in steps of <see cref="Step"/> while focused. The fill image shows the value.</summary>
public class Slider : Selectable
{
    public float Value;

    public float Step = 0.05f;

    /// <summary>Its fill amount shows the value.</summary>
    public Image? FillImage;

    /// <summary>Moved along the track to the value.</summary>
    public UiRect? Handle;

    public event Action<float>? ValueChanged;

    public void SetValue(float v, bool notify = true)
    {
        v = Math.Clamp(float.IsFinite(v) ? v : 0, 0, 1);
        var changed = MathF.Abs(v - Value) > 1e-6f;
        Value = v;
        Show();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    public override void OnPointerDown(Vector2 screen) => DragTo(screen);

    public override void OnDrag(Vector2 screen) => DragTo(screen);

    private void DragTo(Vector2 screen)
    {
        var rect = Rect;
        if (rect == null || !IsInteractable()) return;
        if (!Ui.ScreenToLocal(rect, screen, UiEvents.CameraOf(this), out var local)) return;
        var r = rect.Rect;
        if (r.Width <= 0) return;
        SetValue((local.X - r.X) / r.Width);
    }

    public override bool OnMove(UiKey key)
    {
        if (!IsInteractable()) return false;
        if (key == UiKey.Left) { SetValue(MathF.Round((Value - Step) / Step) * Step); return true; }
        if (key == UiKey.Right) { SetValue(MathF.Round((Value + Step) / Step) * Step); return true; }
        return false;
    }

    public override void OnActivate() => Show();

    private void Show()
    {
        if (FillImage != null)
        {
            FillImage.FillMethod = ImageFillMethod.Horizontal;
            FillImage.Fill = Value;
        }
        if (Handle != null)
        {
            Handle.AnchorMin = Handle.AnchorMax = new Vector2(Value, 0.5f);
            Handle.AnchoredPosition = new Vector2(0, Handle.AnchoredPosition.Y);
        }
    }
}
