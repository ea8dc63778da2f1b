using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>A car's colours and markings: paint, accent, stripe style and racing number, one set per car id.</summary>
public readonly record struct CarLivery(Color Paint, Color Accent, int Stripe, int Number, bool Wing)
{
    private static readonly Color[] s_Paints =
    [
        new(0.86f, 0.1f, 0.08f), new(0.08f, 0.3f, 0.85f), new(0.98f, 0.74f, 0.08f), new(0.08f, 0.62f, 0.32f),
        new(0.96f, 0.42f, 0.06f), new(0.52f, 0.18f, 0.8f), new(0.93f, 0.93f, 0.95f), new(0.1f, 0.7f, 0.82f),
        new(0.12f, 0.13f, 0.16f), new(0.9f, 0.2f, 0.5f), new(0.55f, 0.75f, 0.1f), new(0.7f, 0.72f, 0.76f),
    ];

    private static readonly Color[] s_Accents =
    [
        new(0.97f, 0.97f, 0.97f), new(0.1f, 0.1f, 0.12f), new(0.98f, 0.8f, 0.1f), new(0.9f, 0.12f, 0.1f),
        new(0.1f, 0.35f, 0.9f), new(0.98f, 0.55f, 0.1f),
    ];

    /// <summary>The livery of car <paramref name="carId"/>: no two ids of the table share paint, accent and stripe.</summary>
    public static CarLivery For(int carId)
    {
        int i = Math.Abs(carId);
        // The free starter car (6) wears the red.
        var paint = s_Paints[(i + 6) % s_Paints.Length];
        // The second dozen of ids shares paints with the first, so its accents and stripes move on.
        int round = i / s_Paints.Length;
        var accent = s_Accents[(i * 5 + 1 + round * 3) % s_Accents.Length];
        if (Distance(paint, accent) < 0.5f) accent = s_Accents[(i * 5 + 2 + round * 3) % s_Accents.Length];
        return new CarLivery(paint, accent, (i + round) % 3, i, (i + round) % 2 == 0);
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
