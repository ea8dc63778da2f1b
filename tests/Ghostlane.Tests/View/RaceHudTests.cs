/*
 * Checks the race display's two text helpers, which turn seconds into a clock string and break a
 * long message into two lines.
 */
using Ghostlane;

namespace Ghostlane.Tests.View;

public class RaceHudTests
{
    /// <summary>
    /// Rounding would show 59.99 as 60.0; negative and NaN times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, "00:00.0")]
    [InlineData(12.349f, 1, "00:12.3")]
    [InlineData(59.99f, 1, "00:59.9")]
    [InlineData(61.5f, 3, "01:01.500")]
    [InlineData(44.1396f, 3, "00:44.139")]
    [InlineData(125f, 0, "02:05")]
    [InlineData(-3f, 1, "00:00.0")]
    [InlineData(float.NaN, 3, "00:00.000")]
    public void RaceTimesAreFlooredSoAnUnfinishedSecondNeverShowsAsDone(float seconds, int decimals, string expected)
        => Assert.Equal(expected, RaceHud.Clock(seconds, decimals));

    /// <summary>
    /// A break at a space drops the space, while a break after a Japanese full stop keeps the stop
    /// on the first line.
    /// </summary>
    [Theory]
    [InlineData("Crash!", "Crash!", "")]
    [InlineData("Too fast in the curve! Ease the lever down just before the bend.", "Too fast in the curve! Ease the", "lever down just before the bend.")]
    [InlineData("カーブでスピードを出しすぎました。カーブの手前でレバーを少し戻しましょう。", "カーブでスピードを出しすぎました。", "カーブの手前でレバーを少し戻しましょう。")]
    public void ALongResultLineBreaksIntoTwoNearItsMiddle(string text, string first, string second)
    {
        var (a, b) = RaceHud.Split(text, 708, 28);
        Assert.Equal(first, a);
        Assert.Equal(second, b);
    }
}
