/*
 * Checks small rules behind four pieces of UI, mostly through pure static functions that need no
 * running game. The support link, the nickname to send and the groups of a challenge slot are
 * computed from plain arguments and compared with exact results. Only the daily reward test starts
 * a headless host, because it drives a real GameMain component and reads what it asked of a
 * recording screen manager.
 */
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;
using Ghostlane.Race;
using Ghostlane.Tests.TestSupport;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class SmallPopupRulesTests
{
    [Fact]
    public void TheSupportPageCarriesTheFixedQueryEscapedEvenOffline()
    {
        // The name holds a space, a non-ASCII letter, & and =. Each must be percent-encoded (名
        // becomes its three UTF-8 bytes E5 90 8D), or &x=1 would be read as one more query
        // parameter.
        Assert.Equal(
            "https://support.example/ask?gameCode=qvt&consultCn=qvt0&consultUserPinId=Player%20%E5%90%8D%26x%3D1&device=abc123&osType=aos&osVersion=Linux%206.1&gameVersion=1.0.2",
            SceneOption.SupportUrl("https://support.example/ask", 0, "Player 名&x=1", "abc123", "Linux 6.1", "1.0.2"));
        Assert.Contains("consultCn=qvt4711&", SceneOption.SupportUrl("b", 4711, "n", "d", "o", "v"));
    }

    /// <summary>
    /// A null result means no request goes out. The last two rows pin the limit: 24 characters
    /// pass, 25 do not.
    /// </summary>
    [Theory]
    [InlineData("Newname", "Player", "Newname")]
    [InlineData("", "Player", null)]          // empty: closes without a request
    [InlineData("Player", "Player", null)]    // unchanged
    [InlineData("이름변경", "Player", "이름변경")]
    [InlineData("bad\nname", "Player", null)] // the server refuses control characters
    [InlineData("abcdefghijklmnopqrstuvwxy", "Player", null)] // 25 characters: over the server's limit
    [InlineData("abcdefghijklmnopqrstuvwx", "Player", "abcdefghijklmnopqrstuvwx")]
    public void OnlyARealNameChangeIsSent(string typed, string current, string? sent) => Assert.Equal(sent, PopupNickname.NameToSend(typed, current));

    /// <summary>
    /// The need is inclusive: 4 stars of 5 show only the disabled group, 5 of 5 show start and rank
    /// together.
    /// </summary>
    [Theory]
    [InlineData(false, 4, 5, false, false, true, false)]
    [InlineData(false, 5, 5, true, true, false, false)]
    [InlineData(false, 40, 5, true, true, false, false)]
    [InlineData(true, 40, 5, false, false, false, true)] // the placeholder shows only its own group
    public void ChallengeSlotsOpenAtTheirStarNeed(bool later, int stars, int need, bool start, bool rank, bool disabled, bool updateLater) =>
        Assert.Equal(new UIChallengeSlot.Groups(start, rank, disabled, updateLater), UIChallengeSlot.GroupsFor(later, stars, need));

    [Fact]
    public void ASecondTutorialCompleteOpensNoSecondDailyReward()
    {
        using var host = new HeadlessHost();
        var screens = new SceneObject("screens").AddComponent<RecordingScreens>();
        var main = new SceneObject("GameMain").AddComponent<GameMain>();
        main.Screens = screens;
        main.m_MissionData = new MissionData { NewDay = 1 };
        main.TutorialComplete();
        main.TutorialComplete();
        // The log covers both calls, so a single entry proves the second one opened nothing.
        Assert.Equal(["Open PopupDailyReward"], screens.m_Calls);
        Assert.Equal(0, main.m_MissionData.NewDay);
    }
}
