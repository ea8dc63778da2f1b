using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane;

/// <summary>The interface the start scene has before the screens exist: the title band (an element that takes touches) and the controller's touch ring above everything.</summary>
public static class StartInterface
{
    public const int BandSortOrder = -10;
    public const int RingSortOrder = 1000;

    public static void Build(GameMain main)
    {
        var bandCanvas = new SceneObject("TitleCanvas");
        bandCanvas.AddComponent<Canvas>().SortOrder = BandSortOrder;
        var band = new SceneObject("TitleBand");
        band.Transform.SetParent(bandCanvas.Transform);
        band.AddComponent<UiRect>();
        band.AddComponent<Image>().Color = new Color(0.05f, 0.07f, 0.12f, 0.55f);
        band.AddComponent<TitleBand>();

        var ringCanvas = new SceneObject("RingCanvas");
        ringCanvas.AddComponent<Canvas>().SortOrder = RingSortOrder;
        var ring = new SceneObject("TouchRing");
        ring.Transform.SetParent(ringCanvas.Transform);
        ring.AddComponent<UiRect>().SizeDelta = new Vector2(120, 120);
        var image = ring.AddComponent<Image>();
        image.Sprite = BuiltInSprites.Ring;
        image.Color = new Color(1f, 1f, 1f, 0.9f);
        image.HitTarget = false;
        // The ring shows where a touch landed; it must never take the next one.
        var alpha = ring.AddComponent<AlphaGroup>();
        alpha.BlocksHits = false;
        ring.SetActive(false);
        main.m_RoundEffect = ring;
        main.m_RoundEffectAlpha = alpha;

        Objects.KeepAcrossLoads(bandCanvas);
        Objects.KeepAcrossLoads(ringCanvas);
    }
}
