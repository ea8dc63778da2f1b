using System.Numerics;
using System.Text.Json;

namespace Ghostlane.Platform;

/// <summary>
/// Builds a screen's objects from its layout file, data/layouts/&lt;name&gt;.json.
/// <para>How to author a layout. The file is one node; every node is an object with a rectangle:</para>
/// <code>
/// { "name": "SceneLobby",                       the object's name; code finds parts by path ("Top/Gold")
///   "anchor": "stretch" | [minX, minY, maxX, maxY]   presets: stretch, center, top, bottom, left, right,
///                                                   top-left, top-right, bottom-left, bottom-right,
///                                                   top-stretch, bottom-stretch, left-stretch, right-stretch, column
///   "pivot": [x, y], "pos": [x, y], "size": [w, h]  layout units on the 720 × 1280 reference, y up;
///   "inset": [left, bottom, right, top]             distance from the parent's edges: both edges of a stretched
///                                                   axis, the anchored edge of an axis whose anchors meet
///   "scale": 0.7,                                   the object's scale (its rectangle keeps its own units)
///   "active": false,                                starts hidden
///   "image":  { "color": "#RRGGBB[AA]" | "@panel", "sprite": "icon_star", "radius": 24, "ring": 4,
///               "fill": 0.5, "fillMethod": "horizontal|vertical|right", "hit": false, "aspect": true },
///   "label":  { "text": "fixed", "size": 40, "bold": true, "align": "center|left|right|top|top-left|…",
///               "color": "@text", "outline": 2, "shadow": [2, 2], "wrap": true, "tabular": true, "min": 18 },
///   "button": { }, "toggle": { "on": true, "check": "Path/To/Mark", "off": "Path" },
///   "slider": { "fill": "Fill", "handle": "Handle", "value": 0.5, "step": 0.05 },
///   "scroll": { "content": "Content" }, "mask": true,
///   "input":  { "text": "Text", "placeholder": "Hint", "limit": 12 },
///   "alpha":  { "alpha": 1, "hits": true }, "safe": true, "ignoreLayout": true,
///   "layout": { "dir": "vertical|horizontal|grid", "spacing": [x, y], "padding": [l, r, t, b],
///               "cell": [w, h], "columns": 3, "fitHeight": true, "fitWidth": true, "control": true, "center": true },
///   "children": [ … ] }
/// </code>
/// <para>Later siblings draw on top. Colours may name the palette (@panel, @accent, @text, @dim, @red, @gold, @teal,
/// @violet, @dark, @white, @clear, @green). Other keys are handed to the extensions the game registers (for example a
/// localised text key or a fade); an unknown key is logged once and ignored.</para>
/// </summary>
public static class UiLayoutLoader
{
    /// <summary>Extra node keys the game adds: the key's value and the object it applies to.</summary>
    public static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Action<SceneObject, JsonElement>> Extensions = new(StringComparer.Ordinal);

    public static readonly Dictionary<string, Color> Palette = new(StringComparer.Ordinal)
    {
        ["panel"] = new(0x10 / 255f, 0x18 / 255f, 0x20 / 255f, 0.8f),
        ["dark"] = new(0.04f, 0.06f, 0.09f, 0.92f),
        ["accent"] = new(1f, 0x8A / 255f, 0f),
        ["text"] = Color.White,
        ["white"] = Color.White,
        ["dim"] = new(0.72f, 0.78f, 0.86f),
        ["red"] = new(1f, 0x4D / 255f, 0x4F / 255f),
        ["gold"] = new(1f, 0xC5 / 255f, 0x3D / 255f),
        ["teal"] = new(0x12 / 255f, 0xB5 / 255f, 0xA6 / 255f),
        ["violet"] = new(0x7B / 255f, 0x5C / 255f, 1f),
        ["green"] = new(0.3f, 0.82f, 0.45f),
        ["clear"] = Color.Clear,
    };

    private static readonly HashSet<string> s_Known =
    [
        "name", "anchor", "pivot", "pos", "size", "inset", "active", "image", "label", "button", "toggle", "slider",
        "scroll", "mask", "input", "alpha", "safe", "ignoreLayout", "layout", "children", "comment", "scale",
    ];

    private static readonly HashSet<string> s_Warned = new();

    /// <summary>Whether the game ships a layout file of that name.</summary>
    public static bool Exists(string name) =>
        name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..") && ShippedData.ReadBytes(Path.Combine("layouts", name + ".json")) != null;

    /// <summary>Builds the layout of a screen under <paramref name="parent"/>; none (one log line) when the file is missing or broken.</summary>
    public static SceneObject? Load(string name, Transform? parent)
    {
        if (name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..")) return null;
        string? json;
        try { json = ShippedData.ReadText(Path.Combine("layouts", name + ".json")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"layout {name} not read: {e.Message}");
            return null;
        }
        if (json == null)
        {
            Log.Error($"no layout file for {name}");
            return null;
        }
        try { return Build(json, parent); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error($"layout {name} is broken: {e.Message}");
            return null;
        }
    }

    /// <summary>Builds a layout from its text.</summary>
    public static SceneObject Build(string json, Transform? parent)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var links = new List<Action>();
        var root = Node(doc.RootElement, parent, links);
        foreach (var l in links) l();
        return root;
    }

    private static SceneObject Node(JsonElement e, Transform? parent, List<Action> links)
    {
        var o = new SceneObject(e.TryGetProperty("name", out var n) ? n.GetString() ?? "node" : "node");
        if (parent != null) o.Transform.SetParent(parent, false);
        var rect = o.AddComponent<UiRect>();
        ApplyRect(rect, e);
        if (e.TryGetProperty("scale", out var sc0)) { var k = sc0.GetSingle(); o.Transform.LocalScale = new Vector3(k, k, k); }
        if (e.TryGetProperty("safe", out var safe) && safe.GetBoolean()) o.AddComponent<SafeArea>();
        if (e.TryGetProperty("ignoreLayout", out var ig) && ig.GetBoolean()) o.AddComponent<LayoutIgnore>();
        if (e.TryGetProperty("alpha", out var al))
        {
            var g = o.AddComponent<AlphaGroup>();
            g.Alpha = Float(al, "alpha", 1);
            g.BlocksHits = Bool(al, "hits", true);
        }
        if (e.TryGetProperty("image", out var im)) ApplyImage(o.AddComponent<Image>(), im);
        if (e.TryGetProperty("label", out var lb)) ApplyLabel(o.AddComponent<Label>(), lb);
        if (e.TryGetProperty("mask", out var mk) && mk.GetBoolean()) o.AddComponent<RectMask>();
        if (e.TryGetProperty("layout", out var ly)) ApplyGroup(o.AddComponent<LayoutGroup>(), ly);
        if (e.TryGetProperty("button", out _)) o.AddComponent<Button>();
        if (e.TryGetProperty("toggle", out var tg))
        {
            var t = o.AddComponent<Toggle>();
            t.IsOn = Bool(tg, "on", false);
            if (tg.TryGetProperty("check", out var cp)) links.Add(() => t.Checkmark = Find(o, cp.GetString()!));
            if (tg.TryGetProperty("off", out var op)) links.Add(() => t.OffMark = Find(o, op.GetString()!));
        }
        if (e.TryGetProperty("slider", out var sl))
        {
            var s = o.AddComponent<Slider>();
            s.Value = Float(sl, "value", 0);
            s.Step = Float(sl, "step", 0.05f);
            if (sl.TryGetProperty("fill", out var fp)) links.Add(() => s.FillImage = Find(o, fp.GetString()!)?.GetComponent<Image>());
            if (sl.TryGetProperty("handle", out var hp)) links.Add(() => s.Handle = Find(o, hp.GetString()!)?.GetComponent<UiRect>());
        }
        if (e.TryGetProperty("scroll", out var sc))
        {
            var s = o.AddComponent<ScrollList>();
            if (sc.TryGetProperty("content", out var cp)) links.Add(() => s.Content = Find(o, cp.GetString()!)?.GetComponent<UiRect>());
        }
        if (e.TryGetProperty("input", out var ip))
        {
            var f = o.AddComponent<TextField>();
            f.CharacterLimit = (int)Float(ip, "limit", 0);
            if (ip.TryGetProperty("text", out var tp)) links.Add(() => f.TextLabel = Find(o, tp.GetString()!)?.GetComponent<Label>());
            if (ip.TryGetProperty("placeholder", out var pp)) links.Add(() => f.Placeholder = Find(o, pp.GetString()!)?.GetComponent<Label>());
        }
        if (e.TryGetProperty("children", out var ch))
            foreach (var c in ch.EnumerateArray()) Node(c, o.Transform, links);
        foreach (var p in e.EnumerateObject())
        {
            if (s_Known.Contains(p.Name)) continue;
            if (Extensions.TryGetValue(p.Name, out var ext))
            {
                var value = p.Value.Clone();
                links.Add(() => ext(o, value));
            }
            else
            {
                bool first;
                lock (s_Warned) first = s_Warned.Add(p.Name);
                if (first) Log.Warn($"layout key '{p.Name}' is not known; ignored");
            }
        }
        if (e.TryGetProperty("active", out var ac) && !ac.GetBoolean()) o.SetActive(false);
        return o;
    }

    /// <summary>A descendant by slash path; none when absent.</summary>
    public static SceneObject? Find(SceneObject from, string path) => from.Transform.Find(path)?.SceneObject;

    private static void ApplyRect(UiRect r, JsonElement e)
    {
        var anchorMin = new Vector2(0.5f, 0.5f);
        var anchorMax = anchorMin;
        var pivot = new Vector2(0.5f, 0.5f);
        if (e.TryGetProperty("anchor", out var a))
        {
            if (a.ValueKind == JsonValueKind.Array)
            {
                var v = Floats(a, 4);
                anchorMin = new Vector2(v[0], v[1]);
                anchorMax = new Vector2(v[2], v[3]);
                pivot = (anchorMin + anchorMax) / 2;
            }
            else (anchorMin, anchorMax, pivot) = Preset(a.GetString() ?? "center");
        }
        if (e.TryGetProperty("pivot", out var pv)) { var v = Floats(pv, 2); pivot = new Vector2(v[0], v[1]); }
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        var stretched = anchorMin != anchorMax;
        r.SizeDelta = stretched ? Vector2.Zero : new Vector2(100, 100);
        if (e.TryGetProperty("size", out var sz)) { var v = Floats(sz, 2); r.SizeDelta = new Vector2(v[0], v[1]); }
        if (e.TryGetProperty("pos", out var ps)) { var v = Floats(ps, 2); r.AnchoredPosition = new Vector2(v[0], v[1]); }
        if (e.TryGetProperty("inset", out var ins))
        {
            var v = Floats(ins, 4);
            // Offsets from the anchors: lower-left moves in by (left, bottom), upper-right by (right, top).
            var min = new Vector2(v[0], v[1]);
            var max = new Vector2(-v[2], -v[3]);
            // On an axis whose anchors meet, the inset on the anchored side moves the rectangle in from that edge.
            var keep = r.SizeDelta;
            var at = r.AnchoredPosition;
            if (anchorMin.X == anchorMax.X)
            {
                if (anchorMin.X <= 0) at.X += v[0];
                else if (anchorMin.X >= 1) at.X -= v[2];
                min.X = -keep.X * pivot.X + at.X;
                max.X = min.X + keep.X;
            }
            if (anchorMin.Y == anchorMax.Y)
            {
                if (anchorMin.Y <= 0) at.Y += v[1];
                else if (anchorMin.Y >= 1) at.Y -= v[3];
                min.Y = -keep.Y * pivot.Y + at.Y;
                max.Y = min.Y + keep.Y;
            }
            r.SizeDelta = max - min;
            r.AnchoredPosition = min + r.SizeDelta * pivot;
        }
    }

    private static (Vector2, Vector2, Vector2) Preset(string p) => p switch
    {
        "stretch" => (Vector2.Zero, Vector2.One, new(0.5f, 0.5f)),
        "center" => (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
        "top" => (new(0.5f, 1), new(0.5f, 1), new(0.5f, 1)),
        "bottom" => (new(0.5f, 0), new(0.5f, 0), new(0.5f, 0)),
        "left" => (new(0, 0.5f), new(0, 0.5f), new(0, 0.5f)),
        "right" => (new(1, 0.5f), new(1, 0.5f), new(1, 0.5f)),
        "top-left" => (new(0, 1), new(0, 1), new(0, 1)),
        "top-right" => (new(1, 1), new(1, 1), new(1, 1)),
        "bottom-left" => (new(0, 0), new(0, 0), new(0, 0)),
        "bottom-right" => (new(1, 0), new(1, 0), new(1, 0)),
        "top-stretch" => (new(0, 1), new(1, 1), new(0.5f, 1)),
        "bottom-stretch" => (new(0, 0), new(1, 0), new(0.5f, 0)),
        "left-stretch" => (new(0, 0), new(0, 1), new(0, 0.5f)),
        "right-stretch" => (new(1, 0), new(1, 1), new(1, 0.5f)),
        // The portrait column: full height, a fixed width centred across.
        "column" => (new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f)),
        _ => throw new FormatException($"unknown anchor preset '{p}'"),
    };

    private static void ApplyImage(Image i, JsonElement e)
    {
        i.Color = ColorOf(e, "color", Color.White);
        if (e.TryGetProperty("sprite", out var s)) i.Sprite = s.GetString();
        i.CornerRadius = Float(e, "radius", 0);
        i.RingWidth = Float(e, "ring", 0);
        i.Fill = Float(e, "fill", 1);
        i.HitTarget = Bool(e, "hit", false);
        i.PreserveAspect = Bool(e, "aspect", false);
        if (e.TryGetProperty("fillMethod", out var fm))
            i.FillMethod = fm.GetString() switch
            {
                "horizontal" => ImageFillMethod.Horizontal,
                "vertical" => ImageFillMethod.Vertical,
                "right" => ImageFillMethod.HorizontalFromRight,
                _ => ImageFillMethod.None,
            };
    }

    private static void ApplyLabel(Label l, JsonElement e)
    {
        if (e.TryGetProperty("text", out var t)) l.Text = t.GetString() ?? "";
        l.FontSize = Float(e, "size", 30);
        l.MinFontSize = Float(e, "min", MathF.Min(18, l.FontSize));
        l.Bold = Bool(e, "bold", false);
        l.Wrap = Bool(e, "wrap", false);
        l.TabularDigits = Bool(e, "tabular", false);
        l.Color = ColorOf(e, "color", Color.White);
        l.Outline = Float(e, "outline", 0);
        if (e.TryGetProperty("outlineColor", out _)) l.OutlineColor = ColorOf(e, "outlineColor", l.OutlineColor);
        if (e.TryGetProperty("shadow", out var sh)) { var v = Floats(sh, 2); l.Shadow = new Vector2(v[0], v[1]); }
        l.HitTarget = Bool(e, "hit", false);
        if (e.TryGetProperty("align", out var a))
            l.Align = a.GetString() switch
            {
                "top-left" => TextAlign.TopLeft,
                "top" => TextAlign.Top,
                "top-right" => TextAlign.TopRight,
                "left" => TextAlign.Left,
                "right" => TextAlign.Right,
                "bottom-left" => TextAlign.BottomLeft,
                "bottom" => TextAlign.Bottom,
                "bottom-right" => TextAlign.BottomRight,
                _ => TextAlign.Center,
            };
    }

    private static void ApplyGroup(LayoutGroup g, JsonElement e)
    {
        g.Direction = (e.TryGetProperty("dir", out var d) ? d.GetString() : "vertical") switch
        {
            "horizontal" => LayoutDirection.Horizontal,
            "grid" => LayoutDirection.Grid,
            _ => LayoutDirection.Vertical,
        };
        if (e.TryGetProperty("spacing", out var s)) { var v = Floats(s, 2); g.Spacing = new Vector2(v[0], v[1]); }
        if (e.TryGetProperty("padding", out var p))
        {
            var v = Floats(p, 4);
            (g.PaddingLeft, g.PaddingRight, g.PaddingTop, g.PaddingBottom) = (v[0], v[1], v[2], v[3]);
        }
        if (e.TryGetProperty("cell", out var c)) { var v = Floats(c, 2); g.CellSize = new Vector2(v[0], v[1]); }
        g.Columns = (int)Float(e, "columns", 0);
        g.FitHeight = Bool(e, "fitHeight", false);
        g.FitWidth = Bool(e, "fitWidth", false);
        g.ControlChildSize = Bool(e, "control", true);
        g.CenterAcross = Bool(e, "center", true);
    }

    /// <summary>A colour: "#RRGGBB", "#RRGGBBAA" or "@name" of the palette, optionally "@name/0.5" for an alpha.</summary>
    public static Color ParseColor(string s)
    {
        if (s.StartsWith('@'))
        {
            var slash = s.IndexOf('/');
            var name = slash < 0 ? s[1..] : s[1..slash];
            if (!Palette.TryGetValue(name, out var c)) throw new FormatException($"no palette colour '{name}'");
            return slash < 0 ? c : c with { A = float.Parse(s[(slash + 1)..], System.Globalization.CultureInfo.InvariantCulture) };
        }
        if (s.StartsWith('#') && s.Length is 7 or 9)
        {
            var v = Convert.ToUInt32(s[1..], 16);
            if (s.Length == 7) v = v << 8 | 0xFF;
            return new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        }
        throw new FormatException($"'{s}' is not a colour");
    }

    private static Color ColorOf(JsonElement e, string key, Color fallback) =>
        e.TryGetProperty(key, out var c) ? ParseColor(c.GetString() ?? "") : fallback;

    private static float Float(JsonElement e, string key, float fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) ? v.GetSingle() : fallback;

    private static bool Bool(JsonElement e, string key, bool fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) ? v.GetBoolean() : fallback;

    private static float[] Floats(JsonElement a, int n)
    {
        var v = new float[n];
        var i = 0;
        foreach (var x in a.EnumerateArray())
        {
            if (i >= n) break;
            v[i++] = x.GetSingle();
        }
        if (i != n) throw new FormatException($"expected {n} numbers");
        return v;
    }
}
