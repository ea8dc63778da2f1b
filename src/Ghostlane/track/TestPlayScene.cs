/*
 * Assembles the test-play screen entirely in code and returns its TestPlay component, already
 * wired up. Build makes the camera object first, then the canvas that carries the tool, fills the
 * tool's scene and car lists, and lays out the controls from top to bottom. Row and Wide share one
 * running y value, so the order of their calls is the order on screen. Clicks and lever moves call
 * back into the tool, which holds the labels and the slider in its own fields.
 */
using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>Builds the test-play tool's own scene: a camera, the read-outs, the choice buttons, the lever slider.</summary>
public static class TestPlayScene
{
    public static TestPlay Build(GameRuntime runtime, string? course)
    {
        // Set before the first object is made, since none of the constructors below is handed the
        // runtime.
        GameRuntime.Current = runtime;
        var camObject = new SceneObject("TestCamera");
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClip = 0.5f;
        cam.FarClip = 1500f;
        cam.BackgroundColor = new Color(0.55f, 0.74f, 0.95f);
        camObject.Transform.Position = new Vector3(0, 60, -90);
        camObject.Transform.LookAt(Vector3.Zero);
        var chase = camObject.AddComponent<ChaseCamera>();

        var canvas = new SceneObject("TestCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<UiRect>();

        var tool = canvas.AddComponent<TestPlay>();
        tool.m_DontDestroyOnLoad = [canvas, camObject];
        // Fields made in code arrive after the tool's creation hook, so its keepers are kept here.
        foreach (var o in tool.m_DontDestroyOnLoad) Objects.KeepAcrossLoads(o);
        // Courses may share a scene or name none, so blanks and repeats are dropped. Ordinal
        // sorting keeps the order, and so the meaning of a stage index, independent of table order
        // and culture.
        tool.m_SceneList = TableManager.Instance.m_Course.Values.Select(c => c.scene).Where(s => s.Length > 0).Distinct().Order(StringComparer.Ordinal).ToArray();
        tool.m_CarObjectList = TableManager.Instance.m_Car.Values.OrderBy(c => c.id).Select(c => c.carobject).ToArray();
        tool.m_CarPrefab = Scenes.Template("car");
        tool.m_Chase = chase;
        // IndexOf gives -1 for a name not in the list, which Max turns into 0, the first scene. A
        // null course leaves the index untouched.
        if (course != null) tool.m_StageIndex = Math.Max(0, Array.IndexOf(tool.m_SceneList, course));

        // Offsets run down from the top left anchor: the four rows land at -40, -106, -172 and
        // -238, the wide buttons at -304, -370 and -436. That leaves y at -502, so Lap sits at
        // -512 and Speed at -562.
        float y = -40;
        Row(canvas, ref y, "Stage", t => tool.ClickStageChange(t), out tool.m_TextStageName);
        Row(canvas, ref y, "Course", t => tool.ClickCourseIndexChange(t), out tool.m_TextCourseIndex);
        Row(canvas, ref y, "Lane", t => tool.ClickTrackIndexChange(t), out tool.m_TextTrackIndex);
        Row(canvas, ref y, "Car", t => tool.ClickCarChange(t), out tool.m_TextCar);
        Wide(canvas, ref y, "LOAD SCENE", tool.ClickChangeScene);
        Wide(canvas, ref y, "PLAY", tool.ClickPlay);
        Wide(canvas, ref y, "CONTINUE", tool.ClickContinue);
        tool.m_TextLap = Text(canvas, "Lap", new Vector2(0, 1), new Vector2(24, y - 10), TextAlign.Left);
        tool.m_TextSpeed = Text(canvas, "Speed", new Vector2(0, 1), new Vector2(24, y - 60), TextAlign.Left);

        var sliderObject = Rect(canvas.Transform, "Lever", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(640, 56));
        var track = sliderObject.AddComponent<Image>();
        track.Color = new Color(0.06f, 0.09f, 0.13f, 0.8f);
        track.CornerRadius = 20;
        var fill = Rect(sliderObject.Transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 56)).AddComponent<Image>();
        fill.Color = new Color(1f, 0.54f, 0f);
        fill.CornerRadius = 20;
        // The fill is as large as the lever itself, so it must not take the pointer from the
        // slider's object.
        fill.HitTarget = false;
        var slider = sliderObject.AddComponent<Slider>();
        slider.FillImage = fill;
        slider.ValueChanged += _ => tool.OnValueChangeSlider();
        tool.m_Slider = slider;
        return tool;
    }

    /// <summary>
    /// The pivot is the middle, so position places the centre of the box, not a corner.
    /// </summary>
    private static SceneObject Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<UiRect>().Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);
        return o;
    }

    /// <summary>
    /// Here position.X is the left edge: half the width is added to get the centre Rect expects, so
    /// x 24 with width 600 gives 324.
    /// </summary>
    private static Label Text(SceneObject canvas, string name, Vector2 anchor, Vector2 position, TextAlign align, float width = 600)
    {
        var o = Rect(canvas.Transform, name, anchor, position + new Vector2(width / 2, 0), new Vector2(width, 44));
        var l = o.AddComponent<Label>();
        l.FontSize = 30;
        l.Align = align;
        l.Outline = 2;
        l.HitTarget = false;
        return l;
    }

    private static void Button(Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Action click)
    {
        var o = Rect(parent, label, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.Color = new Color(0.06f, 0.09f, 0.13f, 0.82f);
        img.CornerRadius = 16;
        o.AddComponent<Button>().Clicked += click;
        var t = Rect(o.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, size).AddComponent<Label>();
        t.Text = label;
        t.FontSize = 28;
        t.Bold = true;
        t.HitTarget = false;
    }

    /// <summary>
    /// The callback receives 0 for "&lt;" and 1 for "&gt;", a choice of direction and not a signed
    /// step. The name only names the label's object; its text is left for the tool to fill in.
    /// </summary>
    private static void Row(SceneObject canvas, ref float y, string name, Action<int> change, out Label? value)
    {
        Button(canvas.Transform, "<", new Vector2(0, 1), new Vector2(60, y), new Vector2(72, 56), () => change(0));
        Button(canvas.Transform, ">", new Vector2(0, 1), new Vector2(620, y), new Vector2(72, 56), () => change(1));
        value = Text(canvas, name, new Vector2(0, 1), new Vector2(110, y), TextAlign.Center, 460);
        // A button is 56 high, so a step of 66 leaves a gap of 10.
        y -= 66;
    }

    private static void Wide(SceneObject canvas, ref float y, string label, Action click)
    {
        // Centred on 340 like the value label of a row, reaching from 60 to 620, the centres of
        // the two arrow buttons.
        Button(canvas.Transform, label, new Vector2(0, 1), new Vector2(340, y), new Vector2(560, 56), click);
        y -= 66;
    }
}
