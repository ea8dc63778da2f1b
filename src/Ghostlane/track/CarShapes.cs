/*
 * Models a car body from hulls, boxes, strips and number plates, picked by the car's type name.
 * Build calls one shape method, which appends painted geometry to the caller's CarMeshBuilder and
 * returns a Layout. Wheels and lamps are left out of that geometry: CarBodyModel reads their
 * places from the Layout and makes them separate parts, so the lamps can change colour by
 * themselves. Since shapes append and never clear, each car needs a fresh builder. The section
 * arrays feed both Hull and the stripes, so paint follows a body whose sections are edited.
 */
using System.Numerics;
using Ghostlane.Platform;
using S = Ghostlane.Tracks.CarMeshBuilder.Section;

namespace Ghostlane.Tracks;

/// <summary>
/// The body shapes of the six car kinds, in model units: length along z (nose at +z), about 2.3 long and 1.1 wide,
/// wheel axles at y −0.2. Each writes the painted body into <paramref name="body"/> and says where its wheels and lamps sit.
/// </summary>
public static class CarShapes
{
    /// <summary>
    /// These become vertex colours in a shell that has one material, so glass, trim and metal share
    /// the paint's gloss.
    /// </summary>
    public static readonly Color Glass = new(0.1f, 0.14f, 0.2f);
    public static readonly Color Trim = new(0.09f, 0.09f, 0.1f);
    public static readonly Color Metal = new(0.62f, 0.64f, 0.68f);

    /// <summary>Where a shape puts its wheels (centre, radius, width) and its lamps (centres and size).</summary>
    public sealed class Layout
    {
        /// <summary>
        /// List order matters to the part names: CarBodyModel calls entry i "Wheel" + i.
        /// </summary>
        public List<(Vector3 Centre, float Radius, float Width)> Wheels = new();
        public List<Vector3> HeadLamps = new();
        public List<Vector3> TailLamps = new();
        /// <summary>
        /// Width, height and depth, shared by head and tail lamps.
        /// </summary>
        public Vector3 LampSize = new(0.2f, 0.08f, 0.03f);
    }

    /// <summary>
    /// The match is exact and case-sensitive; any other name gets the touring body.
    /// </summary>
    public static Layout Build(string type, CarMeshBuilder body, CarLivery l) => type switch
    {
        "formula" => Formula(body, l),
        "muscle" => Muscle(body, l),
        "rally" => Rally(body, l),
        "kart" => Kart(body, l),
        "concept" => Concept(body, l),
        _ => Touring(body, l),
    };

    /// <summary>
    /// Adds front right, front left, rear right, rear left, although zBack comes before zFront in
    /// the arguments. Touring's call starts with (0.52, -0.2, 0.75) and then its mirror at x -0.52.
    /// </summary>
    private static void Wheels(Layout o, float x, float zBack, float zFront, float r, float w, float y = -0.2f)
    {
        foreach (var z in new[] { zFront, zBack })
            foreach (var sx in new[] { 1f, -1f })
                o.Wheels.Add((new Vector3(sx * x, y, z), r, w));
    }

    /// <summary>
    /// Mirrors one lamp position across x for both ends of the car. Here zFront comes before zBack,
    /// the reverse of Wheels, and swapping them would put the head lamps on the tail.
    /// </summary>
    private static void Lamps(Layout o, float x, float y, float zFront, float zBack)
    {
        o.HeadLamps.AddRange([new(x, y, zFront), new(-x, y, zFront)]);
        o.TailLamps.AddRange([new(x, y, zBack), new(-x, y, zBack)]);
    }

    /// <summary>
    /// The range selects whole spans between sections and does not cut them: a span that overlaps
    /// from..to is painted from end to end.
    /// </summary>
    private static void Stripes(CarMeshBuilder b, IReadOnlyList<S> hull, CarLivery l, float from = float.MinValue, float to = float.MaxValue)
    {
        // CarLivery gives styles 0 to 2: twin strips, one broad strip, and for 2 no stripe at all.
        switch (l.Stripe)
        {
            case 0:
                b.TopStrip(hull, 0.1f, 0.05f, l.Accent, from, to);
                b.TopStrip(hull, -0.1f, 0.05f, l.Accent, from, to);
                break;
            case 1:
                b.TopStrip(hull, 0f, 0.11f, l.Accent, from, to);
                break;
        }
    }

    /// <summary>Numbers on both flanks at the given length and height, facing out.</summary>
    private static void SideNumbers(CarMeshBuilder b, CarLivery l, float x, float y, float z, float h)
    {
        // x is the flank's widest half-width; the plate stands upright, so with the 0.004 gap it
        // clears a side that leans inward.
        b.Number(l.Number, new Vector3(x + 0.004f, y, z), Vector3.UnitX, Vector3.UnitY, h, Trim);
        b.Number(l.Number, new Vector3(-x - 0.004f, y, z), -Vector3.UnitX, Vector3.UnitY, h, Trim);
    }

    private static Layout Touring(CarMeshBuilder b, CarLivery l)
    {
        // Sections read z, bottom and top half-width, bottom and top height, and must run from
        // tail to nose, because Hull closes its ends and winds its faces by that order.
        S[] hull = [new(-1.15f, 0.52f, 0.5f, -0.2f, 0.02f), new(-0.95f, 0.55f, 0.53f, -0.22f, 0.08f), new(0.8f, 0.55f, 0.53f, -0.22f, 0.06f), new(1.1f, 0.52f, 0.48f, -0.2f, -0.02f), new(1.18f, 0.48f, 0.42f, -0.18f, -0.07f)];
        b.Hull(hull, l.Paint);
        // The cabin's underside lies a little below the hull's top (0.07 against about 0.077 at
        // the back), so no gap shows between them.
        S[] cabin = [new(-0.72f, 0.5f, 0.4f, 0.07f, 0.26f), new(-0.5f, 0.5f, 0.4f, 0.07f, 0.33f), new(0.05f, 0.5f, 0.4f, 0.06f, 0.33f), new(0.42f, 0.5f, 0.44f, 0.05f, 0.07f)];
        // The top colour covers the upward faces of all spans, the sloping front and back ones
        // included; the sides and end faces stay Glass.
        b.Hull(cabin, Glass, top: l.Paint);
        Stripes(b, hull, l);
        // These limits are section positions, so just the flat roof span is striped and the slopes
        // before and behind it are skipped.
        Stripes(b, cabin, l, -0.5f, 0.05f);
        // With up along +z the digits' tops point to the nose. The plate lies 0.006 above the 0.33
        // roof.
        b.Number(l.Number, new Vector3(0, 0.336f, -0.22f), Vector3.UnitY, Vector3.UnitZ, 0.2f, Trim);
        SideNumbers(b, l, 0.55f, -0.07f, 0.05f, 0.16f);
        // Touring is the one shape that reads Wing. The blade's underside is at 0.145 and the
        // posts reach 0.15, so they join; move them together.
        if (l.Wing) { b.Box(new Vector3(0, 0.16f, -1.02f), new Vector3(0.9f, 0.03f, 0.16f), l.Accent); b.Box(new Vector3(0.3f, 0.11f, -1.02f), new Vector3(0.04f, 0.08f, 0.06f), Trim); b.Box(new Vector3(-0.3f, 0.11f, -1.02f), new Vector3(0.04f, 0.08f, 0.06f), Trim); }
        b.Box(new Vector3(0, -0.17f, 1.17f), new Vector3(0.9f, 0.07f, 0.06f), Trim);
        var o = new Layout();
        Wheels(o, 0.52f, -0.72f, 0.75f, 0.18f, 0.2f);
        Lamps(o, 0.33f, -0.03f, 1.16f, -1.16f);
        return o;
    }

    private static Layout Formula(CarMeshBuilder b, CarLivery l)
    {
        S[] tub = [new(-1.0f, 0.22f, 0.16f, -0.2f, 0.06f), new(-0.35f, 0.28f, 0.22f, -0.22f, 0.12f), new(0.25f, 0.2f, 0.14f, -0.21f, 0.06f), new(1.22f, 0.07f, 0.04f, -0.17f, -0.09f)];
        b.Hull(tub, l.Paint);
        Stripes(b, tub, l);
        // The side pods reach x 0.33 + 0.11 = 0.44, the half-width that SideNumbers gets below.
        b.Box(new Vector3(0.33f, -0.13f, -0.3f), new Vector3(0.22f, 0.17f, 0.62f), l.Paint);
        b.Box(new Vector3(-0.33f, -0.13f, -0.3f), new Vector3(0.22f, 0.17f, 0.62f), l.Paint);
        // Cockpit opening and the driver's helmet.
        b.Box(new Vector3(0, 0.1f, -0.15f), new Vector3(0.26f, 0.05f, 0.34f), Trim);
        b.Box(new Vector3(0, 0.2f, -0.2f), new Vector3(0.16f, 0.15f, 0.18f), l.Accent);
        b.Box(new Vector3(0, 0.21f, -0.1f), new Vector3(0.14f, 0.05f, 0.02f), Glass);
        // Engine cover, rear wing on two posts, front wing.
        b.Box(new Vector3(0, 0.17f, -0.55f), new Vector3(0.14f, 0.14f, 0.4f), l.Paint);
        b.Box(new Vector3(0, 0.34f, -1.05f), new Vector3(0.95f, 0.04f, 0.22f), l.Accent);
        b.Box(new Vector3(0.44f, 0.22f, -1.05f), new Vector3(0.03f, 0.26f, 0.24f), l.Paint);
        b.Box(new Vector3(-0.44f, 0.22f, -1.05f), new Vector3(0.03f, 0.26f, 0.24f), l.Paint);
        b.Box(new Vector3(0, 0.18f, -0.98f), new Vector3(0.05f, 0.3f, 0.06f), Trim);
        b.Box(new Vector3(0, -0.19f, 1.12f), new Vector3(1.02f, 0.03f, 0.2f), l.Accent);
        b.Box(new Vector3(0.5f, -0.15f, 1.12f), new Vector3(0.03f, 0.1f, 0.22f), l.Paint);
        b.Box(new Vector3(-0.5f, -0.15f, 1.12f), new Vector3(0.03f, 0.1f, 0.22f), l.Paint);
        b.Number(l.Number, new Vector3(0, -0.078f, 0.75f), Vector3.UnitY, Vector3.UnitZ, 0.13f, Trim);
        SideNumbers(b, l, 0.44f, -0.12f, -0.3f, 0.12f);
        // Small lamps, because the nose is just 0.14 wide at its tip.
        var o = new Layout { LampSize = new Vector3(0.06f, 0.05f, 0.03f) };
        // Listed by hand, since Wheels gives all four one size and height. The order matches that
        // helper, and the larger rear tyres sit higher, so the lowest points stay close: -0.35 in
        // front, -0.36 behind.
        o.Wheels.Add((new Vector3(0.56f, -0.18f, 0.78f), 0.17f, 0.18f));
        o.Wheels.Add((new Vector3(-0.56f, -0.18f, 0.78f), 0.17f, 0.18f));
        o.Wheels.Add((new Vector3(0.58f, -0.15f, -0.75f), 0.21f, 0.26f));
        o.Wheels.Add((new Vector3(-0.58f, -0.15f, -0.75f), 0.21f, 0.26f));
        // Nose and tail lamps differ in x and y here, which Lamps cannot express.
        o.HeadLamps.AddRange([new(0.05f, -0.12f, 1.2f), new(-0.05f, -0.12f, 1.2f)]);
        o.TailLamps.AddRange([new(0.08f, 0.0f, -1.02f), new(-0.08f, 0.0f, -1.02f)]);
        return o;
    }

    /// <summary>
    /// Muscle draws its own twin stripes and ignores the livery's Stripe; the accent colour still
    /// applies.
    /// </summary>
    private static Layout Muscle(CarMeshBuilder b, CarLivery l)
    {
        S[] hull = [new(-1.2f, 0.56f, 0.54f, -0.2f, 0.06f), new(-1.02f, 0.6f, 0.58f, -0.23f, 0.11f), new(0.92f, 0.6f, 0.58f, -0.23f, 0.1f), new(1.2f, 0.57f, 0.55f, -0.2f, 0.02f)];
        b.Hull(hull, l.Paint);
        S[] cabin = [new(-0.95f, 0.52f, 0.46f, 0.1f, 0.12f), new(-0.45f, 0.53f, 0.42f, 0.1f, 0.33f), new(-0.05f, 0.53f, 0.42f, 0.1f, 0.33f), new(0.3f, 0.53f, 0.47f, 0.09f, 0.11f)];
        b.Hull(cabin, Glass, top: l.Paint);
        // Twin stripes nose to tail over the roof: the muscle car's signature.
        b.TopStrip(hull, 0.12f, 0.06f, l.Accent, 0.3f, 2f);
        b.TopStrip(hull, -0.12f, 0.06f, l.Accent, 0.3f, 2f);
        b.TopStrip(cabin, 0.12f, 0.06f, l.Accent);
        b.TopStrip(cabin, -0.12f, 0.06f, l.Accent);
        b.TopStrip(hull, 0.12f, 0.06f, l.Accent, -2f, -0.95f);
        b.TopStrip(hull, -0.12f, 0.06f, l.Accent, -2f, -0.95f);
        // The scoop's base at 0.1 sinks just under the bonnet, which is about 0.102 high there.
        b.Box(new Vector3(0, 0.15f, 0.6f), new Vector3(0.32f, 0.1f, 0.38f), Trim);
        b.Box(new Vector3(0, -0.16f, 1.2f), new Vector3(1.0f, 0.09f, 0.06f), Metal);
        b.Box(new Vector3(0, -0.16f, -1.2f), new Vector3(1.0f, 0.09f, 0.06f), Metal);
        SideNumbers(b, l, 0.6f, -0.05f, 0.1f, 0.17f);
        var o = new Layout();
        Wheels(o, 0.56f, -0.75f, 0.8f, 0.2f, 0.24f);
        // A lamp 0.03 deep centred at 1.205 runs from 1.19 to 1.22: its back is buried in the body
        // and 0.02 shows beyond the end face at 1.2.
        Lamps(o, 0.38f, -0.02f, 1.205f, -1.205f);
        return o;
    }

    private static Layout Rally(CarMeshBuilder b, CarLivery l)
    {
        S[] hull = [new(-1.0f, 0.53f, 0.52f, -0.14f, 0.13f), new(0.72f, 0.55f, 0.53f, -0.15f, 0.1f), new(1.06f, 0.52f, 0.47f, -0.13f, -0.01f)];
        b.Hull(hull, l.Paint);
        S[] cabin = [new(-1.0f, 0.51f, 0.45f, 0.12f, 0.43f), new(-0.2f, 0.51f, 0.43f, 0.12f, 0.45f), new(0.36f, 0.51f, 0.47f, 0.1f, 0.12f)];
        b.Hull(cabin, Glass, top: l.Paint);
        Stripes(b, hull, l, 0.36f, 2f);
        Stripes(b, cabin, l);
        // Roof light pod with four spots, mud flaps, a bash plate.
        b.Box(new Vector3(0, 0.49f, 0.05f), new Vector3(0.62f, 0.07f, 0.12f), Trim);
        // Spots sit at x -0.225, -0.075, 0.075 and 0.225, with their backs on the pod's front face
        // at z 0.11. They belong to the painted shell, not to HeadLamps, so they do not switch
        // with the lights.
        for (int k = 0; k < 4; k++) b.Box(new Vector3(-0.225f + k * 0.15f, 0.49f, 0.115f), new Vector3(0.1f, 0.06f, 0.01f), new Color(1f, 0.95f, 0.7f));
        b.Box(new Vector3(0.5f, -0.2f, -0.98f), new Vector3(0.16f, 0.18f, 0.02f), l.Accent);
        b.Box(new Vector3(-0.5f, -0.2f, -0.98f), new Vector3(0.16f, 0.18f, 0.02f), l.Accent);
        b.Box(new Vector3(0, -0.17f, 0.98f), new Vector3(0.7f, 0.04f, 0.2f), Metal);
        // The roof rises towards the front, so the plate needs more height: under its front edge a
        // stripe reaches about 0.452, and 0.456 clears it.
        b.Number(l.Number, new Vector3(0, 0.456f, -0.5f), Vector3.UnitY, Vector3.UnitZ, 0.22f, Trim);
        SideNumbers(b, l, 0.55f, 0.0f, -0.1f, 0.17f);
        var o = new Layout();
        // Axles are raised to -0.17 in place of the default, which with radius 0.2 puts the tyres'
        // lowest point at -0.37.
        Wheels(o, 0.53f, -0.66f, 0.7f, 0.2f, 0.21f, -0.17f);
        Lamps(o, 0.32f, 0.03f, 1.05f, -1.005f);
        return o;
    }

    private static Layout Kart(CarMeshBuilder b, CarLivery l)
    {
        // A kart has no full-length hull: this floor plate carries the separate pods, nose, seat
        // and driver.
        b.Box(new Vector3(0, -0.25f, 0), new Vector3(0.7f, 0.05f, 1.6f), Metal);
        b.Box(new Vector3(0.42f, -0.2f, 0), new Vector3(0.12f, 0.1f, 0.7f), l.Paint);
        b.Box(new Vector3(-0.42f, -0.2f, 0), new Vector3(0.12f, 0.1f, 0.7f), l.Paint);
        S[] nose = [new(0.35f, 0.3f, 0.22f, -0.24f, -0.04f), new(1.0f, 0.42f, 0.36f, -0.24f, -0.14f)];
        b.Hull(nose, l.Paint);
        Stripes(b, nose, l);
        b.Box(new Vector3(0, -0.22f, -0.85f), new Vector3(0.9f, 0.1f, 0.1f), l.Paint);
        // Seat, driver, helmet with visor, steering wheel, engine.
        b.Box(new Vector3(0, -0.1f, -0.3f), new Vector3(0.36f, 0.26f, 0.12f), Trim);
        b.Box(new Vector3(0, -0.05f, -0.15f), new Vector3(0.32f, 0.3f, 0.24f), l.Accent);
        b.Box(new Vector3(0, 0.2f, -0.14f), new Vector3(0.22f, 0.22f, 0.24f), l.Paint);
        // The visor's back meets the helmet's front face at z -0.02, so moving the helmet means
        // moving this too.
        b.Box(new Vector3(0, 0.2f, -0.015f), new Vector3(0.18f, 0.07f, 0.01f), Glass);
        b.Box(new Vector3(0, 0.02f, 0.18f), new Vector3(0.22f, 0.04f, 0.04f), Trim);
        b.Box(new Vector3(0.25f, -0.1f, -0.6f), new Vector3(0.18f, 0.18f, 0.22f), Metal);
        // The plate faces forward, 0.005 ahead of the nose's end face at z 1.0; this shape has no
        // side numbers.
        b.Number(l.Number, new Vector3(0, -0.13f, 1.005f), Vector3.UnitZ, Vector3.UnitY, 0.14f, Trim);
        var o = new Layout { LampSize = new Vector3(0.08f, 0.05f, 0.03f) };
        Wheels(o, 0.5f, -0.62f, 0.62f, 0.15f, 0.2f, -0.23f);
        Lamps(o, 0.22f, -0.17f, 1.01f, -0.91f);
        return o;
    }

    private static Layout Concept(CarMeshBuilder b, CarLivery l)
    {
        S[] hull = [new(-1.15f, 0.55f, 0.5f, -0.2f, 0.16f), new(-0.7f, 0.59f, 0.52f, -0.23f, 0.19f), new(0.2f, 0.59f, 0.48f, -0.23f, 0.06f), new(1.2f, 0.5f, 0.34f, -0.2f, -0.13f)];
        b.Hull(hull, l.Paint);
        S[] canopy = [new(-0.75f, 0.3f, 0.18f, 0.16f, 0.19f), new(-0.4f, 0.34f, 0.22f, 0.15f, 0.36f), new(0.0f, 0.33f, 0.2f, 0.1f, 0.3f), new(0.45f, 0.28f, 0.2f, 0.02f, 0.03f)];
        // Without a top colour the whole canopy is glass, roof included.
        b.Hull(canopy, Glass);
        // The hull has a section at 0.2, so from 0.3 selects the nose span alone and paints it
        // from 0.2 to 1.2.
        Stripes(b, hull, l, 0.3f, 2f);
        // The range picks out the rearmost span, which is painted in full from -1.15 to -0.7.
        b.TopStrip(hull, 0f, 0.58f, l.Accent, -1.2f, -0.95f);
        b.Box(new Vector3(0.47f, 0.33f, -0.98f), new Vector3(0.04f, 0.3f, 0.32f), l.Accent);
        b.Box(new Vector3(-0.47f, 0.33f, -0.98f), new Vector3(0.04f, 0.3f, 0.32f), l.Accent);
        // Its width of 0.98 ends flush with the outer faces of the two fins, at 0.47 + 0.02.
        b.Box(new Vector3(0, 0.46f, -1.0f), new Vector3(0.98f, 0.03f, 0.2f), l.Paint);
        SideNumbers(b, l, 0.59f, -0.06f, -0.25f, 0.16f);
        // Wide, thin lamps: centred at x 0.28 below, each bar runs from 0.13 to 0.43.
        var o = new Layout { LampSize = new Vector3(0.3f, 0.03f, 0.03f) };
        Wheels(o, 0.55f, -0.72f, 0.74f, 0.19f, 0.22f);
        Lamps(o, 0.28f, -0.1f, 1.17f, -1.155f);
        return o;
    }
}
