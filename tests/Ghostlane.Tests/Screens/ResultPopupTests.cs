/*
 * Runs the real result popup in a headless game and checks what it shows as time passes. Each test
 * builds the screens it names, opens PopupResult with a PopupResultData, advances the host by
 * frames or seconds and reads the popup's fields. The popup walks through step 0 (title), step 1
 * (one frame) and step 2 (missions), and completed car missions then open PopupMissionComplete one
 * at a time. Values on Rig.Main, such as the challenge or account id, are set before the popup is
 * opened. The waits are chosen just before and just after a step is due, so a changed delay in the
 * popup shows up here.
 */
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class ResultPopupTests
{
    [Fact]
    public void TheTitleComesFirstTheContentAfterTwoSecondsOfRealTimeThenTheMissions()
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupResult, ScreenNames.PopupMissionComplete);
        Clock.TimeScale = 0.5f; // the race behind a clear runs slowly; the steps count real time
        f.Manager.Open(ScreenNames.PopupResult, new PopupResultData { type = 0, time = 41.237f, star = 2, reward = 80, processMission = [5, 8, 2, 4], completeChallengeMission = 1001 });
        var popup = f.Screen<PopupResult>();
        f.Host.Frame();
        Assert.Equal(0, popup.m_Step);
        Assert.True(popup.m_Title[0]!.ActiveSelf);
        Assert.False(popup.m_Content[0]!.ActiveSelf);
        Assert.Equal("00:41.237", popup.m_ClearTime!.Text);
        // At half speed these 1.9 s are only 0.95 s of game time. The next 0.15 s passes 2 s of
        // real time but about 1 s of game time, so a clock on game time would still be in step 0.
        f.Host.RunFor(1.9);
        Assert.Equal(0, popup.m_Step);
        f.Host.RunFor(0.15);
        // Step 1 lasts one frame, then the missions.
        f.Host.RunFrames(2);
        Assert.Equal(2, popup.m_Step);
        // The test never resets the half speed set above; the popup has done so by step 2.
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(popup.m_Content[0]!.ActiveSelf);
        // Two stars light the first two of the three images, from the left of the array.
        Assert.Equal([true, true, false], popup.m_Star.Select(s => s!.ActiveSelf));
        Assert.Equal("80", popup.m_TextReward!.Text);
        Assert.StartsWith("Top ", popup.m_TopPercent!.Text);
        Assert.Equal(125f, popup.m_MissionLayout!.PaddingTop);
        f.Host.RunFor(3);
        // Five results, at most three rows.
        Assert.Equal(3, Rows(popup).Count);
        // None of the five results is a completed car mission. The completed challenge 1001 gets a
        // row but no popup.
        Assert.False(f.Manager.IsActive(ScreenNames.PopupMissionComplete));
    }

    /// <summary>
    /// Reads the rows from the live scene tree, so it reflects what was really built. Children
    /// without a UIMissionSlot are dropped and not counted.
    /// </summary>
    private static List<UIMissionSlot> Rows(PopupResult p) =>
        Enumerable.Range(0, p.m_MissionRoot!.ChildCount).Select(i => p.m_MissionRoot.GetChild(i).SceneObject.GetComponent<UIMissionSlot>()).OfType<UIMissionSlot>().ToList();

    /// <summary>
    /// Back must reach only the topmost popup. The wait covers about 2 s up to step 2 and 1 s more
    /// until the mission popup opens, 3 s in all, with 0.2 s to spare.
    /// </summary>
    [Fact]
    public void TheBackKeyClosesTheMissionPopupAndLeavesTheResultOpen()
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupResult, ScreenNames.PopupMissionComplete);
        f.Manager.Open(ScreenNames.PopupResult, new PopupResultData { type = 1, completeMission = [4] });
        f.Host.RunFor(3.2);
        Assert.True(f.Manager.IsActive(ScreenNames.PopupMissionComplete));
        f.Manager.BackKey();
        Assert.False(f.Manager.IsActive(ScreenNames.PopupMissionComplete));
        Assert.True(f.Manager.IsActive(ScreenNames.PopupResult));
    }

    [Fact]
    public void TwoCompletedCarMissionsOpenTwoPopupsOneAfterTheOther()
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupResult, ScreenNames.PopupMissionComplete);
        f.Manager.Open(ScreenNames.PopupResult, new PopupResultData { type = 1, completeMission = [4, 5] });
        var popup = f.Screen<PopupResult>();
        f.Host.RunFor(2.1);                     // step 2 begins
        Assert.Equal(2, popup.m_Step);
        // Two rows get a top padding of 250, where three rows get 125.
        Assert.Equal(250f, popup.m_MissionLayout!.PaddingTop);
        f.Host.RunFor(0.9);
        // About 3.0 s have passed, just short of 1 s after step 2 began.
        Assert.False(f.Manager.IsActive(ScreenNames.PopupMissionComplete));
        f.Host.RunFor(0.15);                    // 1 s after step 2
        Assert.True(f.Manager.IsActive(ScreenNames.PopupMissionComplete));
        // The same screen object serves both missions, so this reference stays valid and only its
        // car image changes when it opens again.
        var mc = f.Screen<PopupMissionComplete>();
        Assert.Equal("icon_car_04", mc.m_CarImage!.Sprite);
        f.Click(f.Button(mc, "Panel/Close"));
        Assert.False(f.Manager.IsActive(ScreenNames.PopupMissionComplete));
        f.Host.RunFor(0.15);                    // 0.1 s after the first was closed
        Assert.True(f.Manager.IsActive(ScreenNames.PopupMissionComplete));
        Assert.Equal("icon_car_05", mc.m_CarImage!.Sprite);
        f.Click(f.Button(mc, "Panel/Close"));
        // The queue is empty now; half a second is well past the 0.1 s gap, so a third popup would
        // have shown.
        f.Host.RunFor(0.5);
        Assert.False(f.Manager.IsActive(ScreenNames.PopupMissionComplete));
        // Completed rows fill at half a length per second and end on 100 %.
        f.Host.RunFor(1.5);
        // A full bar takes 2 s at that speed, and more than 3 s have run since step 2 began.
        Assert.All(Rows(popup), r => Assert.Equal("100%", r.m_Value!.Text));
    }

    /// <summary>
    /// With type 2 and result type 2 the popup offers a continue and waits in step 0, however long
    /// that takes; 5 s is far past the usual 2 s.
    /// </summary>
    [Fact]
    public void TheContinueOfferHoldsTheFirstStepUntilTheContinueIsDeclined()
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupResult);
        f.Manager.Open(ScreenNames.PopupResult, new PopupResultData { type = 2, resultType = 2 });
        var popup = f.Screen<PopupResult>();
        f.Host.RunFor(5);
        Assert.Equal(0, popup.m_Step);
        Assert.True(popup.m_GameOverWait!.ActiveSelf);
        // Declining gives step 0 a time of 0, so the next frame enters step 1 and the one after it
        // step 2. Three frames cover both.
        f.Click(f.Button(popup, "Panel/Content2/Normal/Wait/Decline"));
        f.Host.RunFrames(3);
        Assert.Equal(2, popup.m_Step);
        Assert.False(popup.m_GameOverWait.ActiveSelf);
        Assert.True(popup.m_GameOverIdle!.ActiveSelf);
        Assert.False(popup.m_NextButton!.ActiveSelf);
    }

    /// <summary>
    /// The two buttons follow separate rules: the list depends only on the challenge id, the next
    /// button only on type 0. The six rows cover each pairing.
    /// </summary>
    [Theory]
    // challenge id (-1 normal play), result type, challenge list shown, next shown
    [InlineData(-1, 0, false, true)]
    [InlineData(-1, 1, false, false)]
    [InlineData(-1, 2, false, false)]
    [InlineData(1001, 0, true, true)]
    [InlineData(1001, 1, true, false)]
    [InlineData(1001, 2, true, false)]
    public void TheChallengeListIsAWayBackOnlyFromAChallengeAndNextOnlyAfterAClear(int challenge, int type, bool list, bool next)
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupResult);
        f.Rig.Main.ChallengeId = challenge;
        // A challenge run also gets a recorded time, the same 38.5 s that the result reports.
        if (challenge != -1) f.Rig.Main.m_ChallengeRecord.Add(38.5f);
        f.Manager.Open(ScreenNames.PopupResult, new PopupResultData { type = type, time = 38.5f, star = 2, resultType = 2 });
        var popup = f.Screen<PopupResult>();
        f.Host.RunFor(2.5);
        // ActiveInHierarchy also looks at the parents, so a button that is switched on inside a
        // hidden group counts as not shown.
        Assert.Equal(list, popup.m_ChallengeListButton!.ActiveInHierarchy);
        Assert.Equal(next, popup.m_NextButton!.ActiveInHierarchy);
        // The garage is always a way on.
        Assert.True(f.Button(popup, "Panel/Buttons/Row2/Garage").SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Account id 0 means offline play. The data would otherwise ask for a continue, and the popup
    /// would stay in step 0; here it goes on after the normal 2 s.
    /// </summary>
    [Fact]
    public void OfflineThereIsNoContinueOfferAndTheBadgeShows()
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupResult);
        f.Rig.Main.m_AccountId = 0;
        f.Manager.Open(ScreenNames.PopupResult, new PopupResultData { type = 2, resultType = 3 });
        var popup = f.Screen<PopupResult>();
        f.Host.Frame();
        Assert.False(popup.m_GameOverWait!.ActiveSelf);
        Assert.True(popup.m_Offline!.ActiveSelf);
        f.Host.RunFor(2.2);
        Assert.Equal(2, popup.m_Step);
    }
}
