using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane;

/// <summary>Keeps the band behind the title across the top of the screen, 220 layout units tall, whatever the window size.</summary>
public class TitleBand : Behaviour
{
    public float m_Height = 220f;

    public override void OnActivate() => Place();

    public override void OnFrame() => Place();

    private void Place()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        float w = Display.Width, h = Display.Height;
        var height = m_Height * MathF.Min(w / 720f, h / 1280f);
        rect.SizeDelta = new Vector2(w, height);
        Transform.Position = new Vector3(w / 2f, h - height / 2f, 0);
    }
}
