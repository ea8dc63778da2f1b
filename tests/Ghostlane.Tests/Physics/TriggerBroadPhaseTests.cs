/*
 * Compares the notices of one physics step with a brute-force check of each pair, and bounds how
 * many exact overlap tests a sparse world needs. Scatter fills a world with seeded random boxes,
 * so a failing case can be repeated. The order test attaches handlers after Scatter and before the
 * single Step, then rebuilds the expected list from the boxes themselves.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Physics;

/// <summary>The trigger pass gives exactly the notices, in the order, that testing every pair would give, and tests few pairs when boxes are spread out.</summary>
public class TriggerBroadPhaseTests
{
    sealed record Made(PhysicsBox Box, BoxPlacement Place);

    /// <summary>
    /// The random calls are drawn in a fixed order, so adding or moving one changes the whole
    /// layout for a seed. About two thirds of the boxes are triggers and a quarter have no body;
    /// the rest share six bodies, which makes same-body pairs common.
    /// </summary>
    static List<Made> Scatter(PhysicsWorld world, int count, float spread, int seed)
    {
        var rng = new Random(seed);
        var bodies = Enumerable.Range(0, 6).Select(_ => world.CreateBody()).ToArray();
        foreach (var b in bodies) { b.IsKinematic = true; b.UseGravity = false; }
        var made = new List<Made>();
        for (int i = 0; i < count; i++)
        {
            var box = world.CreateBox();
            var place = new BoxPlacement(
                new Vector3((float)rng.NextDouble() * spread, (float)rng.NextDouble() * 4, (float)rng.NextDouble() * spread),
                Quaternion.Normalize(new Quaternion((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 1f)),
                new Vector3(1f + (float)rng.NextDouble()));
            // place is declared inside the loop, so each delegate keeps its own box's placement.
            box.Placement = () => place;
            box.Size = new Vector3(0.5f + 3 * (float)rng.NextDouble(), 0.5f + 2 * (float)rng.NextDouble(), 0.5f + 3 * (float)rng.NextDouble());
            box.IsTrigger = rng.Next(3) > 0;
            box.Body = rng.Next(4) == 0 ? null : bodies[rng.Next(bodies.Length)];
            made.Add(new Made(box, place));
        }
        return made;
    }

    [Theory]
    [InlineData(40, 10f, 1)]
    [InlineData(200, 30f, 2)]
    [InlineData(300, 400f, 3)]
    public void NoticesMatchTheAllPairsTestInOrder(int count, float spread, int seed)
    {
        using var world = new PhysicsWorld();
        var made = Scatter(world, count, spread, seed);
        var got = new List<(int, int)>();
        // Both boxes of a pair are notified; keeping only the notice sent to the lower Id records
        // each pair once.
        foreach (var m in made)
            m.Box.TriggerNotice = (other, _) => { if (m.Box.Id < other.Id) got.Add((m.Box.Id, other.Id)); };
        world.Step(world.FixedStep);

        var expected = new List<(int, int)>();
        for (int i = 0; i < made.Count; i++)
            for (int j = i + 1; j < made.Count; j++)
            {
                PhysicsBox a = made[i].Box, b = made[j].Box;
                // These three exclusions are the reporting rule: some trigger, some body, and not
                // the same body on both sides.
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.Body is null && b.Body is null) continue;
                if (a.Body is not null && a.Body == b.Body) continue;
                if (a.WorldBox().Overlaps(b.WorldBox())) expected.Add((a.Id, b.Id));
            }
        // Without this, a layout with no overlaps would let two empty lists pass.
        Assert.NotEmpty(expected);
        // List equality also compares positions, so the right pairs in another order fail.
        Assert.Equal(expected, got);
    }

    [Fact]
    public void SpreadOutBoxesAreNotTestedPairByPair()
    {
        using var world = new PhysicsWorld();
        Scatter(world, 1000, 5000f, 4);
        // The limit allows about five exact tests per box, roughly one percent of the 499,500
        // pairs.
        world.Step(world.FixedStep);
        // All pairs would be half a million exact tests.
        Assert.InRange(world.ExactTestsLastStep, 0, 5000);
    }
}
