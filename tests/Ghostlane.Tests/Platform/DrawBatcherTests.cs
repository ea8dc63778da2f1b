/*
 * Checks that DrawBatcher.Order groups quads by key without changing which of two overlapping
 * quads is drawn later. Order fills a list with item indexes in drawing sequence.
 * AssertOverlapsKeepTheirOrder verifies that list against each pair, and Runs counts the draws it
 * would take. The tests go from neat panels, through a stack that allows no reordering, to random
 * quads.
 */
using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

/// <summary>Quads reordered into batches must keep the order of every overlapping pair, and should need few draws.</summary>
public class DrawBatcherTests
{
    /// <summary>
    /// First requires each index exactly once, so no quad is lost or doubled. Then at inverts the
    /// list, giving each quad's place in the drawing sequence, and an earlier quad must come before
    /// any later one it overlaps.
    /// </summary>
    private static void AssertOverlapsKeepTheirOrder(IReadOnlyList<BatchItem> items, List<int> order)
    {
        Assert.Equal(Enumerable.Range(0, items.Count), order.Order());
        var at = new int[items.Count];
        for (var k = 0; k < order.Count; k++) at[order[k]] = k;
        for (var i = 0; i < items.Count; i++)
            for (var j = 0; j < i; j++)
                if (items[i].Overlaps(items[j]))
                    Assert.True(at[j] < at[i], $"quad {j} {items[j]} overlaps quad {i} {items[i]} but is drawn after it");
    }

    /// <summary>
    /// Counts stretches of equal keys: keys 1, 0, 0, 1 make 3 runs. Starting from -1 counts the
    /// first quad, as long as real keys are not negative.
    /// </summary>
    private static int Runs(IReadOnlyList<BatchItem> items, List<int> order) =>
        order.Select(i => items[i].Key).Aggregate((Runs: 0, Last: -1), (a, k) => (a.Runs + (k != a.Last ? 1 : 0), k)).Runs;

    [Fact]
    public void PanelsWithTheirTextsNeedOneDrawPerStateInsteadOfTwoPerPanel()
    {
        // Ten panels down the screen, each a plain middle, corner pieces and two lines of text on it.
        const int Plain = 0, Corners = 1, Glyphs = 2;
        var items = new List<BatchItem>();
        for (var p = 0; p < 10; p++)
        {
            // Panels are 80 high and 100 apart, so they never overlap, and the corners only touch
            // the middle. Only the glyphs must follow their panel's plain quad, which lets three
            // runs suffice where the given order makes 40.
            var y = p * 100f;
            items.Add(new BatchItem(20, y, 40, y + 20, Corners));
            items.Add(new BatchItem(40, y, 300, y + 80, Plain));
            items.Add(new BatchItem(300, y, 320, y + 20, Corners));
            items.Add(new BatchItem(50, y + 10, 70, y + 40, Glyphs));
            items.Add(new BatchItem(65, y + 10, 85, y + 40, Glyphs));
            items.Add(new BatchItem(50, y + 45, 90, y + 70, Glyphs));
        }
        var order = new List<int>();
        new DrawBatcher().Order(items, order);
        AssertOverlapsKeepTheirOrder(items, order);
        Assert.Equal(3, Runs(items, order));
    }

    [Fact]
    public void AStackOfOverlappingQuadsKeepsItsOrderWhateverTheirStates()
    {
        // Each quad is 100 wide and the last is shifted by only 55, so all of them overlap and the
        // original order is the only valid one.
        var items = Enumerable.Range(0, 12).Select(i => new BatchItem(i * 5, i * 5, i * 5 + 100, i * 5 + 100, i % 3)).ToList();
        var order = new List<int>();
        new DrawBatcher().Order(items, order);
        Assert.Equal(Enumerable.Range(0, 12), order);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomQuadsKeepEveryOverlappingPairInOrderAndTouchingOnesMayMove(int seed)
    {
        var random = new Random(seed);
        var items = new List<BatchItem>();
        for (var i = 0; i < 300; i++)
        {
            // On a coarse grid, so many quads only touch.
            float x = random.Next(0, 40) * 16, y = random.Next(0, 80) * 16;
            items.Add(new BatchItem(x, y, x + random.Next(1, 6) * 16, y + random.Next(1, 4) * 16, random.Next(0, 4)));
        }
        var batcher = new DrawBatcher();
        var order = new List<int>();
        batcher.Order(items, order);
        AssertOverlapsKeepTheirOrder(items, order);
        // Four random keys in their given order would make about 225 runs of 300 quads, so staying
        // under 150 requires real grouping.
        Assert.True(Runs(items, order) < items.Count / 2, $"{Runs(items, order)} runs for {items.Count} quads");
        // The batcher is reused from frame to frame.
        batcher.Order(items.Take(10).ToList(), order);
        AssertOverlapsKeepTheirOrder(items.Take(10).ToList(), order);
    }

    [Fact]
    public void QuadsThatOnlyTouchDoNotOverlap()
    {
        var a = new BatchItem(0, 0, 10, 10, 0);
        Assert.False(a.Overlaps(new BatchItem(10, 0, 20, 10, 1)));
        Assert.False(a.Overlaps(new BatchItem(0, 10, 10, 20, 1)));
        // Half a unit of overlap in both directions is enough to count.
        Assert.True(a.Overlaps(new BatchItem(9.5f, 9.5f, 20, 20, 1)));
    }
}
