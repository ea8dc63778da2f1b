using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Tools.Icons;

/// <summary>The icon tool's scene: every car of the table on a turntable, a camera, soft daylight; renders icons and shop pictures.</summary>
public static class IconStudio
{
    /// <summary>Icon size in the garage list and the shop picture's size, both rendered at twice this.</summary>
    public const int IconWidth = 240, IconHeight = 160, ShopWidth = 480, ShopHeight = 320;

    public sealed record Picture(string Name, byte[] Png, int Width, int Height);

    /// <summary>Renders every car's icon (outlined) and shop picture (clean edge) in the current window runtime.</summary>
    public static List<Picture> RenderAll()
    {
        var s = RenderSettings.Current;
        s.Skybox = null;
        s.FogEnabled = false;
        s.Shadows = ShadowMode.None;
        s.AmbientColor = new Color(0.56f, 0.58f, 0.62f);
        s.SunDirection = Vector3.Normalize(new Vector3(0.5f, -1f, 0.35f));
        s.SunColor = new Color(1f, 0.97f, 0.92f);
        s.SunIntensity = 1f;

        var cars = TableManager.Instance.m_Car.Values.OrderBy(c => c.id).ToList();
        var models = new List<SceneObject>();
        foreach (var c in cars)
        {
            var m = CarBodyModel.Build(c.carobject, c.type, CarLivery.For(c.id), ghost: false);
            // Three-quarter view from the front left, nose slightly towards the viewer.
            m.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f);
            models.Add(m);
        }
        var camObject = new SceneObject("IconCamera");
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 19f;
        cam.NearClip = 0.1f;
        cam.FarClip = 50f;
        camObject.Transform.Position = new Vector3(-1.2f, 2.1f, 6.6f);
        camObject.Transform.LookAt(new Vector3(0, -0.02f, 0));
        // The camera renders by hand only.
        cam.Enabled = false;

        var result = new List<Picture>();
        foreach (var (w, h, outline, pick) in new[] { (IconWidth, IconHeight, true, 0), (ShopWidth, ShopHeight, false, 1) })
        {
            var tool = camObject.AddComponent<IconCreation>();
            tool.m_Obj = models.ToArray();
            tool.m_Camera = cam;
            tool.m_Width = w;
            tool.m_Height = h;
            tool.m_Outline = outline;
            tool.m_OutlineColor = new Color(0.06f, 0.07f, 0.09f);
            var built = tool.Build();
            for (int i = 0; i < built.Count; i++)
            {
                var name = pick == 0 ? cars[i].icon : cars[i].shopicon;
                result.Add(new Picture(name, built[i].Png, w, h));
            }
        }
        return result;
    }

    /// <summary>All icons side by side on a dark sheet, six to a row, with nothing else: a picture to check them at a glance.</summary>
    public static byte[] Sheet(IReadOnlyList<Picture> icons)
    {
        const int columns = 6, pad = 12;
        int rows = (icons.Count + columns - 1) / columns;
        int w = columns * (IconWidth + pad) + pad, h = rows * (IconHeight + pad) + pad;
        var sheet = new byte[w * h * 4];
        for (int i = 0; i < sheet.Length; i += 4) { sheet[i] = 24; sheet[i + 1] = 30; sheet[i + 2] = 40; sheet[i + 3] = 255; }
        for (int k = 0; k < icons.Count; k++)
        {
            var decoded = ImageEncoding.DecodePng(icons[k].Png);
            if (decoded is not { } d) continue;
            int ox = pad + (k % columns) * (IconWidth + pad), oy = pad + (k / columns) * (IconHeight + pad);
            for (int y = 0; y < d.Height; y++)
                for (int x = 0; x < d.Width; x++)
                {
                    int si = (y * d.Width + x) * 4, di = ((oy + y) * w + ox + x) * 4;
                    float a = d.Rgba[si + 3] / 255f;
                    for (int c = 0; c < 3; c++) sheet[di + c] = (byte)(d.Rgba[si + c] * a + sheet[di + c] * (1 - a));
                }
        }
        return ImageEncoding.EncodePng(sheet, w, h);
    }
}
