using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// A car's low-poly body built under its body object, so it tumbles with it: the painted shell with livery and
/// number ("Chassis"), four wheels that turn, head lamps ("Lights") and tail lamps ("Tail"). The shape follows the
/// car table's type, the livery the car id.
/// </summary>
public static class CarBodyModel
{
    /// <summary>The tint of a ghost: a pale blue, seen through.</summary>
    public static readonly Color GhostTint = new(0.55f, 0.85f, 1f, 0.42f);

    /// <summary>The ghost's bright edge, so it reads as a ghost at a glance.</summary>
    public static readonly Color GhostRim = new(0.7f, 0.95f, 1f, 0.85f);

    /// <summary>How far behind the guide pin the body's middle sits: the pin is near the nose, so the tail swings out.</summary>
    public const float PinOffset = 0.75f;

    /// <summary>The model is drawn a little larger than its collider so it reads from the trackside camera.</summary>
    public const float ModelScale = 1.4f;

    public const float PaintGloss = 0.65f;

    /// <summary>Adds car <paramref name="carId"/>'s body under <paramref name="body"/>, named after its table model; a ghost's parts are see-through in the ghost tint.</summary>
    public static SceneObject Attach(Transform body, int carId, bool ghost)
    {
        var row = TableManager.Instance.GetCar(carId);
        var root = Build(row?.carobject is { Length: > 0 } name ? name : "Model", row?.type ?? "touring", CarLivery.For(carId), ghost);
        root.Transform.SetParent(body, false);
        root.Transform.LocalPosition = new Vector3(0, 0.1f, -PinOffset * ModelScale);
        root.Transform.LocalScale = new Vector3(ModelScale);
        return root;
    }

    /// <summary>A free-standing body of the given kind and livery at the origin, for the garage stand and the icon tool.</summary>
    public static SceneObject Build(string name, string type, CarLivery livery, bool ghost)
    {
        var root = new SceneObject(name);
        var shell = new CarMeshBuilder();
        var layout = CarShapes.Build(type, shell, livery);
        Part(root, "Chassis", shell.ToMesh(name + ".Chassis"), Paint(ghost, PaintGloss));

        for (int i = 0; i < layout.Wheels.Count; i++)
        {
            var (centre, radius, width) = layout.Wheels[i];
            var w = new CarMeshBuilder();
            w.Wheel(radius, width, new Color(0.07f, 0.07f, 0.08f), new Color(0.72f, 0.74f, 0.78f));
            var o = Part(root, "Wheel" + i, w.ToMesh(name + ".Wheel"), Paint(ghost, 0.15f));
            o.Transform.LocalPosition = centre;
        }

        var head = new CarMeshBuilder();
        foreach (var p in layout.HeadLamps) head.Box(p, layout.LampSize, Color.White);
        Part(root, "Lights", head.ToMesh(name + ".Lights"), ghost ? GhostMaterial(0.3f) : new Material("Lights") { Color = CarBodyEffects.HeadLightOff });
        var tail = new CarMeshBuilder();
        foreach (var p in layout.TailLamps) tail.Box(p, layout.LampSize, Color.White);
        Part(root, "Tail", tail.ToMesh(name + ".Tail"), ghost ? GhostMaterial(0.3f) : new Material("Tail") { Color = CarBodyEffects.TailLightOff });
        return root;
    }

    private static Material Paint(bool ghost, float gloss)
    {
        if (ghost) return GhostMaterial(gloss);
        var m = new Material("Paint") { Color = Color.White };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static Material GhostMaterial(float gloss)
    {
        var m = new Material("Ghost") { Color = GhostTint };
        m.SetColor("_RimColor", GhostRim);
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static SceneObject Part(SceneObject root, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.AddComponent<MeshDisplay>().Mesh = mesh;
        // A car thrown off the rail shows every side; both faces are drawn so no part ever looks hollow.
        material.DoubleSided = true;
        o.AddComponent<MeshRenderer>().SharedMaterials.Add(material);
        return o;
    }

    /// <summary>The paint colour of a car id.</summary>
    public static Color Paint(int carId) => CarLivery.For(carId).Paint;
}
