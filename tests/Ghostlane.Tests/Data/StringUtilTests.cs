/*
 * Checks how StringUtil turns keys, numbers and durations into display text, and how it reorders
 * right-to-left text. The constructor installs a small three-row text table as the TableManager
 * instance, and the text tests look their keys up in it. That instance and
 * StringUtil.CurrentLanguage are static, so Dispose resets both after each test. The formatting
 * tests pass their input straight to one method and compare the exact string.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Tables;

namespace Ghostlane.Tests.Data;

public sealed class StringUtilTests : IDisposable
{
    public StringUtilTests()
    {
        GameRuntime.Current = null;
        TableManager.SetInstance(TableManager.FromData(new GameData
        {
            m_LanTable =
            [
                new() { id = "stage_number", ko = "스테이지 {0}", ja = "ステージ {0}", zhcn = "关卡 {0}", zhtw = "關卡 {0}", en = "Stage {0}" },
                new() { id = "gold", en = "{0} gold" },
                new() { id = "broken", en = "Stage {x}" },
            ],
        }));
    }

    public void Dispose()
    {
        // With the instance cleared, the next read of TableManager.Instance loads the shipped
        // table. Left in place, these three rows would be served to later tests in the process.
        TableManager.SetInstance(null);
        StringUtil.CurrentLanguage = Language.en;
    }

    [Theory]
    [InlineData(Language.ko, "스테이지 7")]
    [InlineData(Language.ja, "ステージ 7")]
    [InlineData(Language.zhcn, "关卡 7")]
    [InlineData(Language.zhtw, "關卡 7")]
    [InlineData(Language.en, "Stage 7")]
    public void TextsComeFromTheCurrentLanguagesColumn(Language lan, string expected)
    {
        StringUtil.CurrentLanguage = lan;
        Assert.Equal(expected, StringUtil.ToStringValueIngameText("stage_number", 7));
        // A key without a row comes back as itself, so a missing text shows up on screen as its
        // key.
        Assert.Equal("missing_key", StringUtil.GetIngameText("missing_key"));
    }

    /// <summary>
    /// Sets no language and so relies on English being current, which Dispose restores. The "gold"
    /// and "broken" rows have an English text alone.
    /// </summary>
    [Fact]
    public void PlaceholdersTakeIntsTextsFloatsAndCosts()
    {
        Assert.Equal("Stage x", StringUtil.ToStringValueIngameText("stage_number", "x"));
        Assert.Equal("Stage 1.5", StringUtil.ToStringValueIngameText("stage_number", 1.5f));
        Assert.Equal("12,345 gold", StringUtil.ToStringCostIngameText("gold", 12345));
        Assert.Equal("no_row", StringUtil.ToStringValueIngameText("no_row", 3));
        // The {x} in this row is not a numbered placeholder, which string.Format would reject with
        // an exception. The expected result is the raw text, so a bad translation cannot stop the
        // caller.
        Assert.Equal("Stage {x}", StringUtil.ToStringValueIngameText("broken", 3));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(12345, "12,345")]
    [InlineData(1000000, "1,000,000")]
    [InlineData(-1500, "-1,500")]
    public void CostsUseCommaGroups(int cost, string expected) => Assert.Equal(expected, StringUtil.ToStringCostType(cost));

    /// <summary>
    /// The last digit picks the suffix, except that numbers ending in 11, 12 or 13 take "th". So 21
    /// gives "21st", but 111 leaves 11 after division by 100 and gives "111th".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(23, "23rd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(0, "0th")]
    public void OrdinalsFollowEnglishRules(int value, string expected) => Assert.Equal(expected, StringUtil.ToStringOrdinalNumber(value));

    /// <summary>
    /// The text is split into Arabic and other runs, the order of the runs is reversed, and the
    /// characters inside Arabic runs are reversed too. Other runs keep their inner order: in the
    /// fourth row the run " 12 " stays as it is, spaces included, while the letters around it
    /// change places.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("abc\u0628\u062A", "\u062A\u0628abc")]
    [InlineData("\u0628\u062A\u062B", "\u062B\u062A\u0628")]
    [InlineData("\u0628 12 \u062A", "\u062A 12 \u0628")]
    [InlineData("", "")]
    public void RtlReversesRunOrderAndArabicRuns(string input, string expected) => Assert.Equal(expected, StringUtil.RTL(input));

    /// <summary>
    /// The rows sit on the edges of three inclusive ranges, 0600 to 06FF, FB50 to FDFF and FE70 to
    /// FEFF, with neighbours such as 0700 and FE6F just outside.
    /// </summary>
    [Theory]
    [InlineData(0x0600, true)]
    [InlineData(0x06FF, true)]
    [InlineData(0x0700, false)]
    [InlineData(0xFB50, true)]
    [InlineData(0xFDFF, true)]
    [InlineData(0xFE70, true)]
    [InlineData(0xFEFF, true)]
    [InlineData(0xFE6F, false)]
    [InlineData('a', false)]
    public void ArabicBlocks(int ch, bool expected) => Assert.Equal(expected, StringUtil.IsArabic(ch));

    /// <summary>
    /// The formats differ in what they do with larger units. MinSec counts total minutes, so 7500 s
    /// is "125:00", while MinSecMilliSec drops whole hours, so 3675.25 s (1 h 1 min 15.25 s) shows
    /// "01:15:250". DayHour splits 93600 s, which is 26 hours, into "1d 02h".
    /// </summary>
    [Theory]
    [InlineData("MinSec", 75.0, "01:15")]
    [InlineData("MinSec", 7500.0, "125:00")]
    [InlineData("MinSecMS", 75.0, "01m 15s")]
    [InlineData("HourMinSec", 3725.0, "01:02:05")]
    [InlineData("MinSecMilliSec", 75.25, "01:15:250")]
    [InlineData("MinSecMilliSec", 3675.25, "01:15:250")]
    [InlineData("HourMinHM", 3725.0, "01h 02m")]
    [InlineData("DayHour", 93600.0, "1d 02h")]
    [InlineData("HourMin", 3725.0, "01:02")]
    public void TimeSpanFormats(string format, double seconds, string expected)
    {
        var t = TimeSpan.FromSeconds(seconds);
        // The "HourMin" rows reach the default arm, and so would a mistyped format name.
        string actual = format switch
        {
            "MinSec" => StringUtil.ToStringTimeMinSec(t),
            "MinSecMS" => StringUtil.ToStringTimeMinSecMS(t),
            "HourMinSec" => StringUtil.ToStringTimeHourMinSec(t),
            "MinSecMilliSec" => StringUtil.ToStringMinSecMilliSec(t),
            "HourMinHM" => StringUtil.ToStringTimeHourMinHM(t),
            "DayHour" => StringUtil.ToStringTimeDayHour(t),
            _ => StringUtil.ToStringTimeHourMin(t),
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Hours are not carried into days: 360000 s stays "100:00:00".
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(59, "00:00:59")]
    [InlineData(360000, "100:00:00")]
    public void WholeSecondsFormat(int totalsec, string expected) => Assert.Equal(expected, StringUtil.ToStringTimeHourMinSec(totalsec));

    /// <summary>
    /// Milliseconds are cut off, not rounded. For 59.9995 s, rounding up would show a full minute,
    /// a different time from the one driven; the floor keeps "00:59.999".
    /// </summary>
    [Theory]
    [InlineData(65.25f, "01:05.250")]
    [InlineData(59.9995f, "00:59.999")]
    [InlineData(0f, "00:00.000")]
    [InlineData(61.5f, "01:01.500")]
    public void RaceTimesAreFlooredNeverRoundedUp(float totalsec, string expected) =>
        Assert.Equal(expected, StringUtil.ToStringTimeMinSecMilliSec(totalsec));
}
