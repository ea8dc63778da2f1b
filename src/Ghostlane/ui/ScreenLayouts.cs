using System.Text.Json;
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>
/// The layout keys the screens add to the toolkit's: "text" (a localised text key, shown through <see cref="UIDisplayText"/>),
/// "fade" (a <see cref="FadeCanvas"/>: { "auto": true, "offset": [x, y], "scale": 0.9, "panel": "Path" }), and "click"
/// (a sound played on every click of the button, "snd_click" when true).
/// </summary>
public static class ScreenLayouts
{
    public static void Register()
    {
        UiLayoutLoader.Extensions["text"] = (o, e) =>
        {
            var t = o.GetComponent<UIDisplayText>() ?? o.AddComponent<UIDisplayText>();
            t.m_TextId = e.GetString() ?? "";
            t.Refresh();
        };
        UiLayoutLoader.Extensions["fade"] = (o, e) =>
        {
            var f = o.AddComponent<FadeCanvas>();
            if (e.TryGetProperty("auto", out var a)) f.m_AutoFade = a.GetBoolean();
            if (e.TryGetProperty("scale", out var s)) f.m_FadeScale = s.GetSingle();
            if (e.TryGetProperty("offset", out var off) && off.GetArrayLength() == 2)
                f.m_FadePosition = new System.Numerics.Vector2(off[0].GetSingle(), off[1].GetSingle());
            if (e.TryGetProperty("panel", out var p)) f.m_PanObject = o.Transform.Find(p.GetString() ?? "")?.SceneObject.GetComponent<UiRect>();
            if (f.m_PanObject != null) f.m_LocalPosition = f.m_PanObject.AnchoredPosition;
        };
        UiLayoutLoader.Extensions["click"] = (o, e) =>
        {
            var b = o.GetComponent<Button>();
            if (b == null) return;
            var name = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "snd_click";
            ClickSounds.Attach(b, name);
        };
    }
}
