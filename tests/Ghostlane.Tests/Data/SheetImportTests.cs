/*
 * Tests the importer that turns an exported HTML spreadsheet page into GameData. Import pairs the
 * names in the page's list with its tables by position, matches each sheet to a field of GameData,
 * and converts the cells below the header row into fields of the row type. The early tests call
 * the lower layers directly (cell conversion, character references, tag search); the later ones
 * run whole pages, including pages made or altered by SheetPage. The log sink is static, so a test
 * that replaces it must put the old one back.
 */
using Ghostlane.Data;
using Ghostlane.Protocol.Tables;
using Ghostlane.Tools.SheetImport;

namespace Ghostlane.Tests.Data;

public class SheetImportTests
{
    /// <summary>
    /// One field for each kind of conversion. Speed and speed differ only in case to separate the
    /// two ways of matching a header, and text starts as "keep" to show when a cell left its field
    /// untouched.
    /// </summary>
    public sealed class Row
    {
        public int Speed;
        public int speed;
        public int unlock_param;
        public int[] list = [];
        public string[] names = [];
        public string text = "keep";
        public float f;
        public long big;
        public short small;
        public bool flag;
        public DayOfWeek day;
    }

    /// <summary>
    /// Builds a sheet of one header row and one data row; Single fails if the data row is dropped
    /// or doubled.
    /// </summary>
    static Row One(string[] header, string[] cells) =>
        GoogleSheetSerializer.Deserialize<Row>([header, cells]).Single();

    [Fact]
    public void SpeedHeaderFillsTheExactAndTheNormalisedField()
    {
        // One column may fill two fields: Speed by its exact name and speed by the normalised
        // header.
        var r = One(["Speed"], ["7"]);
        Assert.Equal(7, r.Speed);
        Assert.Equal(7, r.speed);
    }

    /// <summary>
    /// Only the header is normalised, not the field name, so a field with an underscore is reached
    /// only by a header that has the underscore too. The other spellings leave it at 0.
    /// </summary>
    [Theory]
    [InlineData("unlock_param", 5)]
    [InlineData("Unlock Param", 0)]
    [InlineData("unlockparam", 0)]
    public void FieldNamesMatchHeadersExactlyOrByNormalisedForm(string header, int expected) =>
        Assert.Equal(expected, One([header], ["5"]).unlock_param);

    /// <summary>
    /// A half goes to the even neighbour: 2.5 gives 2 but 3.5 gives 4, and 0.5 gives 0. This holds
    /// for short, int and long alike; 2.6 is no half and goes to 3.
    /// </summary>
    [Theory]
    [InlineData("big", "2.5", 2L)]
    [InlineData("big", "3.5", 4L)]
    [InlineData("big", "-2.5", -2L)]
    [InlineData("big", "2.6", 3L)]
    [InlineData("speed", "0.5", 0L)]
    [InlineData("speed", "1.5", 2L)]
    [InlineData("small", "7.5", 8L)]
    [InlineData("speed", "12", 12L)]
    public void IntCellsWithADecimalPointRoundHalvesToEven(string column, string cell, long expected)
    {
        var r = One([column], [cell]);
        // Widens each kind of integer to long so that one expected value serves all the cases.
        long actual = column switch { "big" => r.big, "small" => r.small, _ => r.speed };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Pieces of a number array may have spaces around them, and each is rounded like a single
    /// cell: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData("list", "1,2,3", new[] { 1, 2, 3 })]
    [InlineData("list", "4", new[] { 4 })]
    [InlineData("list", "1, 2.5 ,3.5", new[] { 1, 2, 4 })]
    public void ArrayCellsSplitAtCommas(string column, string cell, int[] expected) =>
        Assert.Equal(expected, One([column], [cell]).list);

    [Fact]
    public void TextArraysKeepPiecesUnchangedAndOtherKindsConvert()
    {
        // Spaces are kept in text, both in a single cell and in the pieces of an array, unlike in
        // number arrays.
        var r = One(["names", "f", "flag", "day", "text"], ["a, b,c", "1.25", "True", "Friday", " x "]);
        Assert.Equal(["a", " b", "c"], r.names);
        Assert.Equal(1.25f, r.f);
        Assert.True(r.flag);
        Assert.Equal(DayOfWeek.Friday, r.day);
        Assert.Equal(" x ", r.text);
    }

    [Fact]
    public void EmptyCellsAndMissingColumnsKeepDefaults()
    {
        var r = One(["text", "speed"], ["", "3"]);
        Assert.Equal("keep", r.text);
        Assert.Equal(3, r.speed);
        // The data row is shorter than the header; its missing cell counts as empty.
        var shortRow = GoogleSheetSerializer.Deserialize<Row>([["speed", "text"], ["4"]]).Single();
        Assert.Equal("keep", shortRow.text);
    }

    [Fact]
    public void HeaderOnlySheetGivesAnEmptyArray() =>
        Assert.Empty(GoogleSheetSerializer.Deserialize<Row>([["speed"]]));

    /// <summary>
    /// A named reference the decoder does not know, such as &amp;nbsp;, vanishes from the text,
    /// while a bare ampersand stays. Code point 128512 lies beyond 16 bits and must become a
    /// surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("a&amp;b&#65;&#x42;&nbsp;c", "a&bABc")]
    [InlineData("plain", "plain")]
    [InlineData("&quot;q&quot; &lt;t&gt;", "\"q\" <t>")]
    [InlineData("&#128512;", "\U0001F600")]
    [InlineData("fish & chips", "fish & chips")]
    public void CharacterReferencesDecode(string html, string expected) =>
        Assert.Equal(expected, GoogleSheetSerializer.HtmlDecode(html));

    [Fact]
    public void UnknownReferencesAreDroppedAndLogged()
    {
        var lines = new List<string>();
        // Remembered so that the finally block can restore it even when the assertion fails;
        // otherwise later tests would log into this list.
        var keep = GoogleSheetSerializer.LogSink;
        GoogleSheetSerializer.LogSink = lines.Add;
        try
        {
            Assert.Equal("ab", GoogleSheetSerializer.StripHtml("<b>a</b>&nbsp;b"));
        }
        finally
        {
            GoogleSheetSerializer.LogSink = keep;
        }
        Assert.Equal(["????:&nbsp;"], lines);
    }

    /// <summary>
    /// The tag name must match as a whole: looking for "li" has to pass over "&lt;link". A tag that
    /// is never closed gives null content, an empty opening tag and a next position of -1.
    /// </summary>
    [Theory]
    [InlineData("<td class=\"x\">one</td><td>two</td>", "td", "one", "<td class=\"x\">")]
    [InlineData("<link rel=a><li>item</li>", "li", "item", "<li>")]
    [InlineData("<td>open", "td", null, "")]
    public void FindTagReturnsContentAndOpeningTag(string src, string tag, string? content, string att)
    {
        Assert.Equal(content, GoogleSheetSerializer.FindTag(src, tag, out string a, out int next, 0));
        Assert.Equal(att, a);
        if (content == null)
            Assert.Equal(-1, next);
        else
            Assert.Equal("</" + tag, src.Substring(next, tag.Length + 2));
    }

    /// <summary>
    /// The four list items belong to the four tables in order, so Unknown uses up the third table
    /// although no field takes it. The page also carries things the reader must cope with: a link
    /// tag before the list, row-number and freezebar cells that are no data, a blank row, markup
    /// inside a cell and a name with a trailing space.
    /// </summary>
    const string Page = """
        <html><head><link rel="stylesheet" href="x.css"></head><body>
        <ul id="sheet-menu"><li><a href="#">Car</a></li><li>Const</li><li>Unknown</li><li>Rank_Stat</li></ul>
        <table><thead><tr><th></th><th>A</th></tr></thead><tbody>
        <tr><th>1</th><td class="freezebar-cell"></td><td>id</td><td>carobject</td><td>unlock_param</td><td>Speed</td></tr>
        <tr><th>2</th><td class="freezebar-cell"></td><td>6</td><td>car&amp;06</td><td>3</td><td>50</td></tr>
        <tr><th>3</th><td class="freezebar-cell"></td><td></td><td></td><td></td><td></td></tr>
        <tr><th>4</th><td class="freezebar-cell"></td><td>7</td><td><b>car_07</b></td><td></td><td>2.5</td></tr>
        </tbody></table>
        <table><tr><td>name</td><td>value</td></tr><tr><td>FeverTime </td><td>4.5</td></tr><tr><td>StageClearReward</td><td>10,20,30</td></tr></table>
        <table><tr><td>x</td></tr><tr><td>1</td></tr></table>
        <table><tr><td>track</td><td>mean</td><td>stdev</td><td>version</td></tr><tr><td>12</td><td>40000</td><td>3000</td><td>0</td></tr></table>
        </body></html>
        """;

    [Fact]
    public void ImportMatchesSheetsToFieldsByNameOrRowType()
    {
        var data = GoogleSheetSerializer.Import<GameData>(Page)!;
        // Three rows follow the header, but the blank one makes no car.
        Assert.Equal(2, data.m_Car.Length);
        Assert.Equal((6, "car&06", 3, 50), (data.m_Car[0].id, data.m_Car[0].carobject, data.m_Car[0].unlock_param, data.m_Car[0].speed));
        // The empty unlock_param cell leaves 0, and the speed of 2.5 rounds to the even 2.
        Assert.Equal((7, "car_07", 0, 2), (data.m_Car[1].id, data.m_Car[1].carobject, data.m_Car[1].unlock_param, data.m_Car[1].speed));
        // Const is one object and not an array: each row of its sheet names a field in the first
        // column and gives its value in the second.
        Assert.Equal(4.5f, data.m_Const.FeverTime);
        Assert.Equal([10, 20, 30], data.m_Const.StageClearReward);
        var stat = Assert.Single(data.m_RankStat);
        Assert.Equal((12, 40000, 3000, 0), (stat.track, stat.mean, stat.stdev, stat.version));
    }

    [Fact]
    public void NameValueSheetLogsMissingFields()
    {
        var lines = new List<string>();
        var keep = GoogleSheetSerializer.LogSink;
        GoogleSheetSerializer.LogSink = lines.Add;
        try
        {
            // Run only for what it logs; the result is not needed.
            GoogleSheetSerializer.Import<GameData>(Page);
        }
        finally
        {
            GoogleSheetSerializer.LogSink = keep;
        }
        Assert.Contains("Miss StarPercentage1", lines);
        Assert.DoesNotContain("Miss FeverTime", lines);
    }

    [Fact]
    public void PageWithoutSheetListGivesNone() =>
        Assert.Null(GoogleSheetSerializer.Import<GameData>("<table><tr><td>id</td></tr></table>"));

    /// <summary>
    /// Rows are counted from 1 with the header and blank rows included, which makes the second case
    /// row 4. Columns are lettered without the row-number cells, so id is A. 99999999999 is too
    /// large for an int, and a comma is not accepted as a decimal point.
    /// </summary>
    [Theory]
    [InlineData("<td>id</td><td>carobject</td>", "<tr><th>2</th><td>x6</td><td>car</td></tr>",
        "sheet \"Car\", row 2, column A (id): \"x6\" is not an int")]
    [InlineData("<td>id</td><td>speed</td>", "<tr><th>2</th><td>6</td><td>5</td></tr><tr><td></td><td></td></tr><tr><td>8</td><td>99999999999</td></tr>",
        "sheet \"Car\", row 4, column B (speed): \"99999999999\" is not an int")]
    [InlineData("<td>id</td><td>timeout</td>", "<tr><td>1</td><td>1,5</td></tr>",
        "sheet \"Course\", row 2, column B (timeout): \"1,5\" is not a float")]
    public void UnconvertibleCellStopsTheImportNamingSheetRowAndColumn(string header, string rows, string message)
    {
        // The expected message decides which sheet name goes into the page.
        string sheet = message.Contains("Course") ? "Course" : "Car";
        string page = $"<ul><li>{sheet}</li></ul><table><tr><th>1</th>{header}</tr>{rows}</table>";
        var e = Assert.Throws<SheetImportException>(() => GoogleSheetSerializer.Import<GameData>(page));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The duplicate check is exercised through SheetImporter.ImportToJson, the step that produces
    /// the data file, and its message names the table and the id.
    /// </summary>
    [Fact]
    public void ImporterRefusesDuplicateIds()
    {
        string page = "<ul><li>Car</li></ul><table><tr><td>id</td></tr><tr><td>6</td></tr><tr><td>6</td></tr></table>";
        var e = Assert.Throws<SheetImportException>(() => SheetImporter.ImportToJson(page));
        Assert.Contains("table Car: duplicate id \"6\"", e.Message);
    }

    [Fact]
    public void WrittenPageReadsBackCellForCell()
    {
        var sheet = new SheetPage.Sheet("LanTable");
        sheet.Rows.Add(["id", "ko", "en"]);
        // Holds what HTML would otherwise swallow or misread: an ampersand, angle brackets, quotes
        // and a line break. The next row adds an empty cell, which must keep its place between its
        // neighbours.
        sheet.Rows.Add(["a&b", "<한국어>", "say \"hi\"\nnext line"]);
        sheet.Rows.Add(["k", "", "x"]);
        var back = GoogleSheetSerializer.ReadSheets(SheetPage.Write([sheet]))!.Single();
        Assert.Equal("LanTable", back.Name);
        Assert.Equal(sheet.Rows, back.Rows);
        Assert.Equal([1, 2, 3], back.RowNumbers);
    }

    [Fact]
    public void ReplacingOneSheetLeavesTheRestOfThePageAsItWas()
    {
        // The sheet to replace sits between two others, so damage on either side of it would show.
        string page = "<p>head</p><ul><li>Car</li><li>Rank_Stat</li><li>Attendance</li></ul>"
            + "<table><tr><td>id</td></tr><tr><td>6</td></tr></table>"
            + "<table><tr><td>track</td><td>mean</td></tr><tr><td>1</td><td>100</td></tr></table>"
            + "<table><tr><td>day</td></tr><tr><td>1</td></tr></table><p>tail</p>";
        var stat = new SheetPage.Sheet("Rank_Stat");
        stat.Rows.Add(["track", "mean"]);
        stat.Rows.Add(["1", "42000"]);
        stat.Rows.Add(["2", "43000"]);
        string after = SheetPage.ReplaceSheet(page, stat);
        int start = page.IndexOf("<table><tr><td>track", StringComparison.Ordinal);
        // Everything before the replaced table must be the same character for character; the next
        // check does the same for what follows it.
        Assert.Equal(page[..start], after[..start]);
        Assert.EndsWith("<table><tr><td>day</td></tr><tr><td>1</td></tr></table><p>tail</p>", after);
        // Importing the result proves that names and tables still pair up, since a lost or extra
        // table would shift Attendance onto the wrong one.
        var data = GoogleSheetSerializer.Import<GameData>(after)!;
        Assert.Equal([(1, 42000), (2, 43000)], data.m_RankStat.Select(r => (r.track, r.mean)));
        Assert.Equal(6, data.m_Car.Single().id);
        Assert.Equal(1, data.m_Attendance.Single().day);
        // A sheet the page does not list is refused, not added.
        Assert.Throws<SheetImportException>(() => SheetPage.ReplaceSheet(page, new SheetPage.Sheet("Course")));
    }

    [Fact]
    public void CommittedAssetIsTheImportOfTheCommittedSheet()
    {
        string html = File.ReadAllText(RepoFiles.Path("data", "sheets", "GameData.html"));
        string json = File.ReadAllText(RepoFiles.Path("data", "GameData.json"));
        // The texts are compared exactly, so changing either file alone, even in its formatting,
        // fails here. A plain condition is used so that the message can give the command that
        // regenerates the asset.
        Assert.True(SheetImporter.ImportToJson(html) == json,
            "data/GameData.json is not the import of data/sheets/GameData.html; run: dotnet run --project tools/SheetImport");
    }
}
