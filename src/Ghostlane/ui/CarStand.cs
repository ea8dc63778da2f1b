using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Tables;

namespace Ghostlane.UI;

/// <summary>
/// The garage's turntable: the shown car's model on a stand far below the course, seen by its own camera through the layout
/// rectangle this sits on; a locked car is drawn as a black silhouette.
/// </summary>
public class CarStand : Behaviour
{
    /// <summary>Degrees per second of real time, so the stand turns under the pause as well.</summary>
    public float m_TurnSpeed = 30f;

    public Vector3 m_Place = new(0, -400, 0);
    public SceneObject? m_Root, m_Turntable, m_Model;
    public Camera? m_Camera;
    public int m_ShownId = -1;
    public bool m_ShownOwned;

    public override void OnCreate()
    {
        m_Root = new SceneObject("GarageStand");
        // The garage lives as long as the interface: a course loaded for the next race must not take its stand with it.
        Objects.KeepAcrossLoads(m_Root);
        m_Root.Transform.Position = m_Place;
        m_Turntable = new SceneObject("Turntable");
        m_Turntable.Transform.SetParent(m_Root.Transform, false);
        var disc = new SceneObject("Disc");
        disc.Transform.SetParent(m_Root.Transform, false);
        disc.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
        disc.AddComponent<MeshDisplay>().Mesh = Disc(2.6f, 0.12f, 48);
        disc.AddComponent<MeshRenderer>().SharedMaterials.Add(new Material("Stand") { Color = new Color(0.16f, 0.2f, 0.26f) });

        var cam = new SceneObject("GarageCamera");
        cam.Transform.SetParent(m_Root.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 2.4f, -5.6f);
        cam.Transform.LookAt(m_Place + new Vector3(0, 0.1f, 0));
        m_Camera = cam.AddComponent<Camera>();
        m_Camera.FieldOfView = 34f;
        m_Camera.NearClip = 0.5f;
        m_Camera.FarClip = 30f;
        m_Camera.Depth = 50f;
        m_Camera.BackgroundColor = new Color(0.07f, 0.11f, 0.14f);
        m_Root.SetActive(false);
    }

    public override void OnActivate() => m_Root?.SetActive(true);

    public override void OnDeactivate() => m_Root?.SetActive(false);

    public override void OnDestroyed()
    {
        if (m_Root != null) Objects.Destroy(m_Root);
    }

    public override void OnFrame()
    {
        if (m_Turntable == null) return;
        m_Turntable.Transform.Rotate(new Vector3(0, m_TurnSpeed * Clock.UnscaledDeltaTime, 0));
    }

    /// <summary>After the layout pass: the camera draws exactly inside the stand's rectangle, wherever the layout put it.</summary>
    public override void OnLateFrame()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null || m_Camera == null) return;
        float w = Display.Width, h = Display.Height;
        if (w <= 0 || h <= 0) return;
        var b = Ui.ScreenBounds(rect, null);
        m_Camera.ViewportRect = new ScreenRect(b.X / w, b.Y / h, b.Width / w, b.Height / h);
    }

    public void Show(GameData.Car car, bool owned)
    {
        if (m_Turntable == null) return;
        if (m_ShownId != car.id || m_Model == null)
        {
            if (m_Model != null) Objects.Destroy(m_Model);
            m_Model = Tracks.CarBodyModel.Build(car.carobject, car.type, Tracks.CarLivery.For(car.id), false);
            m_Model.Transform.SetParent(m_Turntable.Transform, false);
            m_Model.Transform.LocalScale = new Vector3(Tracks.CarBodyModel.ModelScale);
            m_ShownId = car.id;
        }
        m_ShownOwned = owned;
        SetBlack(m_Model, !owned);
    }

    /// <summary>A locked car is shown as its silhouette only.</summary>
    private static void SetBlack(SceneObject model, bool black)
    {
        foreach (var r in Renderers(model.Transform))
            foreach (var m in r.Materials)
            {
                if (black) m.EnableKeyword("_BLACK");
                else m.DisableKeyword("_BLACK");
            }
    }

    private static IEnumerable<MeshRenderer> Renderers(Transform t)
    {
        if (t.SceneObject.GetComponent<MeshRenderer>() is { } r) yield return r;
        foreach (var c in t.Children)
            foreach (var x in Renderers(c)) yield return x;
    }

    private static Mesh Disc(float radius, float height, int segments)
    {
        var b = new Tracks.MeshBuilder("Disc");
        var top = new Vector3(0, height / 2, 0);
        for (var i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(radius * MathF.Cos(a0), 0, radius * MathF.Sin(a0));
            var p1 = new Vector3(radius * MathF.Cos(a1), 0, radius * MathF.Sin(a1));
            // The top as a fan of triangles (quads with two corners at the centre), then the rim.
            b.AddQuad(top, p1 + top, p0 + top, top, Vector3.UnitY);
            var n = Vector3.Normalize(p0 + p1);
            b.AddQuad(p0 + top, p1 + top, p1 - top, p0 - top, n);
        }
        return b.ToMeshes()[0];
    }
}
