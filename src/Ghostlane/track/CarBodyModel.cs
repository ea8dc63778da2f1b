using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>A low-poly slot-car body (chassis, cabin, livery stripe, wheels, lights) built under a car's body object, so it tumbles with it.</summary>
public static class CarBodyModel
{
    /// <summary>The tint of a ghost: a pale blue, seen through.</summary>
    public static readonly Color GhostTint = new(0.55f, 0.85f, 1f, 0.42f);

    /// <summary>How far behind the guide pin the body's middle sits: the pin is near the nose, so the tail swings out.</summary>
    public const float PinOffset = 0.75f;

    /// <summary>The model is drawn a little larger than its collider so it reads at chase-camera distance.</summary>
    public const float ModelScale = 1.4f;

    /// <summary>Adds the body's parts under <paramref name="body"/>; a ghost's parts are all in the ghost tint.</summary>
    public static SceneObject Attach(Transform body, Color paint, bool ghost)
    {
        var root = new SceneObject("Model");
        root.Transform.SetParent(body, false);
        root.Transform.LocalPosition = new Vector3(0, 0.1f, -PinOffset * ModelScale);
        root.Transform.LocalScale = new Vector3(ModelScale);

        var chassis = new MeshBuilder("Chassis");
        chassis.AddBox(new Vector3(0, -0.08f, 0), new Vector3(1.1f, 0.28f, 2.3f));
        chassis.AddBox(new Vector3(0, -0.12f, 1.2f), new Vector3(1.0f, 0.16f, 0.25f));
        var cabin = new MeshBuilder("Cabin");
        cabin.AddBox(new Vector3(0, 0.16f, -0.15f), new Vector3(0.78f, 0.24f, 1.0f));
        var stripe = new MeshBuilder("Stripe");
        stripe.AddBox(new Vector3(0, 0.065f, 0.55f), new Vector3(0.28f, 0.02f, 1.15f));
        stripe.AddBox(new Vector3(0, 0.285f, -0.15f), new Vector3(0.28f, 0.02f, 0.9f));
        var wheels = new MeshBuilder("Wheels");
        foreach (float z in new[] { 0.75f, -0.75f })
            foreach (float x in new[] { 0.55f, -0.55f })
                wheels.AddBox(new Vector3(x, -0.2f, z), new Vector3(0.22f, 0.36f, 0.42f));
        var lights = new MeshBuilder("Lights");
        lights.AddBox(new Vector3(0.32f, -0.02f, 1.16f), new Vector3(0.22f, 0.1f, 0.02f));
        lights.AddBox(new Vector3(-0.32f, -0.02f, 1.16f), new Vector3(0.22f, 0.1f, 0.02f));
        var tail = new MeshBuilder("Tail");
        tail.AddBox(new Vector3(0.34f, -0.02f, -1.16f), new Vector3(0.24f, 0.08f, 0.02f));
        tail.AddBox(new Vector3(-0.34f, -0.02f, -1.16f), new Vector3(0.24f, 0.08f, 0.02f));

        Part(root, chassis, ghost ? GhostTint : paint);
        Part(root, cabin, ghost ? GhostTint : new Color(0.12f, 0.14f, 0.2f));
        Part(root, stripe, ghost ? GhostTint : new Color(0.97f, 0.97f, 0.97f));
        Part(root, wheels, ghost ? GhostTint : new Color(0.06f, 0.06f, 0.07f));
        Part(root, lights, ghost ? GhostTint : new Color(1f, 0.96f, 0.75f));
        Part(root, tail, ghost ? GhostTint : new Color(0.8f, 0.05f, 0.05f));
        return root;
    }

    private static void Part(SceneObject root, MeshBuilder b, Color color)
    {
        foreach (var mesh in b.ToMeshes())
        {
            var o = new SceneObject(mesh.Name);
            o.Transform.SetParent(root.Transform, false);
            o.AddComponent<MeshDisplay>().Mesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterials.Add(new Material(mesh.Name) { Color = color });
        }
    }

    /// <summary>A paint colour per car id, so different cars read differently.</summary>
    public static Color Paint(int carId)
    {
        Color[] paints =
        [
            new(0.9f, 0.12f, 0.1f), new(0.1f, 0.35f, 0.9f), new(0.98f, 0.75f, 0.1f), new(0.1f, 0.7f, 0.35f),
            new(0.95f, 0.45f, 0.08f), new(0.6f, 0.2f, 0.85f), new(0.92f, 0.92f, 0.95f), new(0.15f, 0.75f, 0.85f),
        ];
        // The free starter car (6) gets the red.
        int i = (carId + 2) % paints.Length;
        return paints[(i + paints.Length) % paints.Length];
    }
}
