/*
 * Feeds random and damaged input to the preference readers, the playdata decoder and the sheet
 * importer, which must return a bounded result instead of throwing. The random tests use fixed
 * seeds, so a failing trial repeats on the next run. The sheet cases pin down how much of a broken
 * page is kept; for random markup a SheetImportException from the import is accepted.
 */
using Ghostlane.Data;
using Ghostlane.Protocol.Replay;
using Ghostlane.Protocol.Tables;

namespace Ghostlane.Tests.Data;

/// <summary>Damaged preference values, playdata and sheet pages must read as something, never throw or run away.</summary>
public class CorruptInputTests
{
    [Fact]
    public void RandomBytesNeverBreakTheRecordReaders()
    {
        var rng = new Random(21);
        for (int trial = 0; trial < 3000; trial++)
        {
            var bytes = new byte[rng.Next(0, 40)];
            rng.NextBytes(bytes);
            int off = 0;
            var one = LocalPrefs.Deserialize(typeof(LocalPrefsTests.Nested), bytes, ref off);
            Assert.NotNull(one);
            Assert.InRange(off, 0, bytes.Length);
            off = 0;
            var many = LocalPrefs.DeserializeArray(typeof(LocalPrefsTests.AllKinds), bytes, ref off);
            // An absent record in an array costs one bit, so one byte of input can stand for eight
            // elements; the limit catches a damaged count that would allocate far beyond the
            // input.
            Assert.True(many.Length <= bytes.Length * 8 + 8);
            foreach (int type in new[] { 0, 1, 2 })
                Assert.True(LocalPrefs.UnpackIntArray(bytes, type).Length <= bytes.Length * 2);
            ReplayCodec.TryDecodePlaydata(Convert.ToBase64String(bytes), out var s, out _);
            Assert.True(s.Count <= bytes.Length);
        }
    }

    /// <summary>
    /// A table counts once its closing tag is read: a finished row in an unclosed table gives 0
    /// cars, while a complete Car table keeps its 1 car although the Course table after it is cut
    /// off.
    /// </summary>
    [Theory]
    [InlineData("<ul><li>Car</li></ul><table><tr><td>id</td></tr><tr><td>6", false, 0)]
    [InlineData("<ul><li>Car</li></ul><table><tr><td>id</td></tr><tr><td>6</td></tr>", false, 0)]
    [InlineData("<ul><li>Car</ul><table>", false, 0)]
    [InlineData("<ul><li>Car</li></ul><table><tr><td>i<d</td></tr><tr><td>6</td></tr></table>", false, 1)]
    [InlineData("<ul><li>Car</li></ul><table><tr><td>carobject</td></tr><tr><td>&#xZZ;&#99999999;&;a&</td></tr></table>", false, 1)]
    [InlineData("<ul><li>Car</li><li>Course</li></ul><table><tr><td>id</td></tr><tr><td>6</td></tr></table><table><tr><td>id", false, 1)]
    [InlineData("<ul", true, 0)]
    [InlineData("<ul>", true, 0)]
    public void MalformedPagesGiveWhatWasReadSoFar(string page, bool none, int cars)
    {
        var data = GoogleSheetSerializer.Import<GameData>(page);
        Assert.Equal(none, data == null);
        if (data != null)
        {
            Assert.Equal(cars, data.m_Car.Length);
            Assert.Empty(data.m_Course);
        }
    }

    [Fact]
    public void RandomMarkupNeverThrows()
    {
        var rng = new Random(4);
        string[] parts = ["<", ">", "</", "td", "tr", "table", "ul", "li", "&", ";", "#", "x", "amp", "a", " ", "1", ","];
        for (int trial = 0; trial < 2000; trial++)
        {
            string page = string.Concat(Enumerable.Range(0, rng.Next(1, 60)).Select(_ => parts[rng.Next(parts.Length)]));
            try
            {
                GoogleSheetSerializer.Import<GameData>(page);
            }
            catch (SheetImportException)
            {
                // A cell that does not convert is a named error, which is allowed.
            }
            // Outside the try block, so even a SheetImportException from StripHtml fails the test.
            GoogleSheetSerializer.StripHtml(page);
        }
    }
}
