using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane;

/// <summary>The lever's gauge beside the thumb on the right edge: a dark frame filled from the bottom by the smoothed lever. It takes no touches, so the lever area stays the world's.</summary>
public class LeverGauge : Behaviour
{
    public Image? m_Frame;
    public Image? m_Fill;

    /// <summary>The fill shown now, 0..1.</summary>
    public float Value => m_Fill?.Fill ?? 0f;

    public override void OnLateFrame()
    {
        float w = Display.Width, h = Display.Height;
        float s = MathF.Min(w / 720f, h / 1280f);
        var main = GameMain.Instance;
        bool racing = main is { m_State: GameState.Ready or GameState.Play or GameState.Retry } && Objects.Exists(main.m_Car);
        var size = new Vector2(34 * s, 420 * s);
        var at = new Vector3(w - 44 * s, h * 0.42f, 0);
        Place(m_Frame, racing, at, size + new Vector2(10 * s, 10 * s));
        Place(m_Fill, racing, at, size);
        if (m_Fill != null) m_Fill.Fill = racing ? Math.Clamp(main!.m_BlendLevelPosition, 0f, 1f) : 0f;
    }

    private static void Place(Image? image, bool show, Vector3 at, Vector2 size)
    {
        if (image == null) return;
        if (image.SceneObject.ActiveSelf != show) image.SceneObject.SetActive(show);
        image.Transform.Position = at;
        var rect = image.GetComponent<UiRect>();
        if (rect != null) rect.SizeDelta = size;
    }
}
