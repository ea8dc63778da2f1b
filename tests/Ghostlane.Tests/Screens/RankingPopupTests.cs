/*
 * Checks the ranking popup of one challenge track against rankings put straight into the main
 * object's lists, as a server reply would leave them. Both tests start from Open, which fills
 * places 1 to 20, adds the player's own entries if asked, opens the popup and runs a few frames.
 * They then compare the number of rows, the pinned own row and the height of the scroll area, or
 * scroll to the end and watch twenty more rows arrive.
 */
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;
using Ghostlane.Tools.ScreenShots;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class RankingPopupTests
{
    /// <summary>
    /// The caller owns the returned host and must keep it alive while using the rig, then dispose
    /// it. A null myPlace leaves out the server's row for the player, and a clearTime of 0 leaves
    /// out the local clear.
    /// </summary>
    private static (HeadlessHost Host, ScreenRig Rig) Open(int? myPlace, int clearTime)
    {
        var host = new HeadlessHost();
        var rig = new ScreenRig([ScreenNames.SceneChallenge, ScreenNames.PopupRanking]);
        host.Frame();
        var main = rig.Main;
        main.m_Nickname = "Lane Runner";
        main.m_ChallengeUpdateTime = Clock.Now.AddHours(2);
        for (var i = 0; i < 20; i++)
            main.m_ChallengeRanking.Add(new Ranking { track = 1001, ranking = i + 1, nickname = "p" + i, timerecord = 90_000 + i * 100 });
        if (myPlace is { } place)
            main.m_MyChallengeRanking.Add(new Ranking { track = 1001, ranking = place, nickname = "Lane Runner", timerecord = 120_000 });
        if (clearTime > 0) main.m_ChallengeClear.Add(new ChallengeClear { track = 1001, clearcount = 1, timerecord = clearTime });
        rig.Manager.Open(ScreenNames.PopupRanking, new PopupRankingData(1001));
        host.RunFrames(3);
        return (host, rig);
    }

    /// <summary>
    /// Place 57 stays unpinned although only places 1 to 20 are loaded: the limit is the top 100,
    /// not the rows on show.
    /// </summary>
    [Theory]
    // own place, local best time, own row shown, its place text, list height lost
    [InlineData(57, 0, false, "", 0f)]
    [InlineData(101, 0, true, "101", 150f)]
    [InlineData(null, 83_456, true, "--", 150f)]  // cleared, but the server has no row for the player yet
    [InlineData(null, 0, false, "", 0f)]          // never cleared
    public void TheOwnRowIsPinnedBelowTheListOnlyOutsideTheTop100(int? place, int best, bool shown, string placeText, float lost)
    {
        var (host, rig) = Open(place, best);
        using var _ = host;
        var popup = rig.Get<PopupRanking>();
        // One child of the list root is not a ranking row, hence the minus one.
        Assert.Equal(20, popup.m_ListRoot!.ChildCount - 1);
        Assert.Equal(shown, popup.m_MyRanking!.SceneObject.ActiveSelf);
        if (shown)
        {
            Assert.Equal(placeText, popup.m_MyRanking.m_Place!.Text);
            Assert.Equal("Lane Runner", popup.m_MyRanking.m_Name!.Text);
            // Times are in milliseconds: the local 83456 reads 01:23.456, and without a local time
            // the server row's 120000 reads 02:00.000.
            Assert.Equal(best > 0 ? "01:23.456" : "02:00.000", popup.m_MyRanking.m_Time!.Text);
        }
        Assert.Equal(popup.m_ScrollHeight - lost, popup.m_ScrollRect!.SizeDelta.Y);
    }

    [Fact]
    public void ScrollingToTheEndAsksForTheNextPageOnce()
    {
        var (host, rig) = Open(57, 0);
        using var _ = host;
        var popup = rig.Get<PopupRanking>();
        var main = rig.Main;
        // The next page is already in the cache, as a server reply would leave it.
        for (var i = 20; i < 40; i++)
            main.m_ChallengeRanking.Add(new Ranking { track = 1001, ranking = i + 1, nickname = "q" + i, timerecord = 95_000 + i * 100 });
        // 0 is the bottom of the list, and reaching it is what asks for the next page.
        popup.m_Scroll!.VerticalPosition = 0f;
        host.RunFrames(4);
        Assert.Equal(40, popup.m_ListRoot!.ChildCount - 1);
        Assert.Equal(20, popup.m_Offset);
        // Further frames must not add the same page again, so the count stays at 40.
        host.RunFrames(4);
        Assert.Equal(40, popup.m_ListRoot!.ChildCount - 1);
    }
}
