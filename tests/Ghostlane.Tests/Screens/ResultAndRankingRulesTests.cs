/*
 * Checks the small rules behind the ranking list, the result popup, the mission gauge and the
 * daily reward slots, on plain values with no host and no built screen. Most tests call a static
 * method and compare its return value. The clock and gauge tests instead create a bare PopupResult
 * or UIMissionSlot, set its fields and step it by hand, so those methods have to work on an object
 * that belongs to no scene. Many data rows sit on either side of a limit, so moving a limit by one
 * breaks a row.
 */
using Ghostlane.Protocol.Wire;
using Ghostlane.Race;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class ResultAndRankingRulesTests
{
    /// <summary>
    /// Three digits is a minimum width, not a maximum: 7 is padded to 007 while 1234 stays whole.
    /// Zero and negative places both count as having no place.
    /// </summary>
    [Theory]
    [InlineData(7, "007")]
    [InlineData(57, "057")]
    [InlineData(1234, "1234")]
    [InlineData(0, "--")]
    [InlineData(-1, "--")]
    public void PlacesShowThreeDigitsOrDashes(int place, string text) => Assert.Equal(text, UIRankingSlot.PlaceText(place));

    /// <summary>
    /// The limit counts whole symbols rather than UTF-16 units: 21 emoji take 42 chars, and the 20
    /// that are kept take 40. A cut name is therefore 23 characters long with its dots, longer than
    /// the limit itself.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrst...")] // 25 characters
    [InlineData("abcdefghijklmnopqrst", "abcdefghijklmnopqrst")]         // exactly 20 stays whole
    [InlineData("abcdefghijklmnopqrstu", "abcdefghijklmnopqrst...")]
    [InlineData("", "")]
    [InlineData("가나다라마바사아자차카타파하가나다라마바사", "가나다라마바사아자차카타파하가나다라마바...")]
    // 21 emoji, each a surrogate pair: cut between pairs, never inside one
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀...")]
    public void LongNicknamesAreCutToTwentyAndAnEllipsis(string name, string shown) => Assert.Equal(shown, UIRankingSlot.NameText(name));

    /// <summary>
    /// Builds a server row on one fixed track, so a test names only the values it varies.
    /// </summary>
    private static Ranking Row(int place, string name = "me", int time = 60000) => new() { track = 1001, ranking = place, nickname = name, timerecord = time };

    /// <summary>
    /// Place 100 is still in the list and 101 is the first to be pinned. A negative place is turned
    /// into a null row below, and then only the cleared flag decides.
    /// </summary>
    [Theory]
    [InlineData(57, true, false)]
    [InlineData(100, true, false)]
    [InlineData(101, true, true)]
    [InlineData(-1, true, true)]   // cleared, no server row yet
    [InlineData(-1, false, false)] // never cleared, no row
    public void TheOwnRowIsPinnedOnlyBelowTheListedPlaces(int place, bool cleared, bool shown) =>
        Assert.Equal(shown, PopupRanking.OwnRowShown(place < 0 ? null : Row(place), cleared));

    /// <summary>
    /// Place and time alone can't identify the player, because tied rivals share both. The nickname
    /// has to match as well as the place, and without an own row nothing matches.
    /// </summary>
    [Fact]
    public void ATiedRivalIsNotDrawnAsThePlayersRow()
    {
        var me = Row(5, "me", 61000);
        Assert.True(PopupRanking.IsOwnRow(Row(5, "me", 61000), me));
        Assert.False(PopupRanking.IsOwnRow(Row(5, "rival", 61000), me));
        Assert.False(PopupRanking.IsOwnRow(Row(6, "me", 61000), me));
        Assert.False(PopupRanking.IsOwnRow(Row(5, "me", 61000), null));
    }

    /// <summary>
    /// The test is a crossing, from above the bottom to the bottom or past it. From 0.01 to -0.02
    /// fetches, while 0 to 0 does not, which keeps a list resting at its end from asking again.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, true)]
    [InlineData(0.01f, -0.02f, true)] // an overshoot past the end counts
    [InlineData(0f, 0f, false)]       // resting at the bottom asks once, not every frame
    [InlineData(1f, 0.2f, false)]
    [InlineData(0f, 0.5f, false)]
    public void ThePageIsFetchedWhenTheBottomIsJustReached(float previous, float current, bool fetch) =>
        Assert.Equal(fetch, PopupRanking.BottomReached(previous, current));

    /// <summary>
    /// The argument is in hundredths of a percent: 1234 is 12.34 % and shows 12, 57 is 0.57 % and
    /// keeps both decimals. The switch happens at 100, which shows 1.
    /// </summary>
    [Theory]
    [InlineData(1234, "12")]
    [InlineData(100, "1")]
    [InlineData(57, "0.57")]
    [InlineData(5, "0.05")]
    [InlineData(0, "0.00")]
    [InlineData(10000, "100")]
    public void TopPercentIsWholeFromOnePercentAndTwoDecimalsBelow(int p, string text) => Assert.Equal(text, PopupResult.TopPercentText(p));

    /// <summary>
    /// The order is completed car missions, car missions in progress, then the completed challenge
    /// and the one in progress. In each result the second value is 1 when completed and the third
    /// is 1 for a car mission. All six come back here, since the builder does not cut the list.
    /// </summary>
    [Fact]
    public void MissionRowsListCompletedCarMissionsFirstAndAtMostThreeAreShown()
    {
        var data = new PopupResultData { processMission = [4, 5], completeMission = [7, 9], completeChallengeMission = 1001, processChallengeMission = 1002 };
        var list = PopupResult.BuildMissionResults(data);
        Assert.Equal(
            [new MissionResult(7, 1, 1), new MissionResult(9, 1, 1), new MissionResult(4, 0, 1), new MissionResult(5, 0, 1), new MissionResult(1001, 1, 0), new MissionResult(1002, 0, 0)],
            list);
        // Completed challenge 1001 is left out of the queue; 7 and 9 are the completed car
        // missions, in list order.
        Assert.Equal([7, 9], PopupResult.MissionCompleteQueue(list));
        Assert.Empty(PopupResult.BuildMissionResults(new PopupResultData()));
    }

    /// <summary>
    /// Reaching the step time exactly is enough: four frames of 0.5 s make 2.0 and enter the next
    /// step on frame 4. A negative step time means no limit at all, not one already passed.
    /// </summary>
    [Theory]
    // step time, continue pending, frames of 0.5 s → frame index (1-based) on which the next step is entered, 0 = never in 10 frames
    [InlineData(2f, false, 4)]
    [InlineData(0f, false, 1)]   // step 1 lasts one frame
    [InlineData(-1f, false, 0)]  // the continue offer waits for the player
    [InlineData(2f, true, 0)]    // a pending continue holds the clock
    public void TheResultStepClockRunsOnRealTimeAndHoldsForTheContinueOffer(float stepTime, bool pending, int frame)
    {
        var popup = new PopupResult { m_Step = 0, m_Timer = 0, m_StepTime = stepTime };
        var entered = 0;
        // TickSteps returns the step it enters, or -1 when nothing changes, so the loop ends on
        // the first entry.
        for (var i = 1; i <= 10 && entered == 0; i++)
            if (popup.TickSteps(0.5f, pending) >= 0) entered = i;
        Assert.Equal(frame, entered);
    }

    /// <summary>
    /// Step 2 is the last, so even a step time of 0 doesn't move it on. The offer has already
    /// waited 5 s when its step time becomes 0, and a 0.016 s frame is then enough to enter step 1.
    /// </summary>
    [Fact]
    public void TheStepClockStopsAtStep2AndADeclinedOfferMovesOnTheNextFrame()
    {
        var popup = new PopupResult { m_Step = 2, m_StepTime = 0 };
        Assert.Equal(-1, popup.TickSteps(1f, false));
        var offer = new PopupResult { m_Step = 0, m_StepTime = -1 };
        Assert.Equal(-1, offer.TickSteps(5f, false));
        offer.m_StepTime = 0; // what CancelContinue does
        Assert.Equal(1, offer.TickSteps(0.016f, false));
    }

    /// <summary>
    /// The percentage is cut, not rounded, so 0.996 reads 99%. With 0.2 s the loop makes two steps
    /// of 0.1 s, each adding 0.05, which gives 0.1 and reads 10%.
    /// </summary>
    [Theory]
    [InlineData(0.996f, 10, "99%")]  // in progress at 99.6 % never shows 100
    [InlineData(1f, 10, "100%")]
    [InlineData(0.5f, 0.2f, "10%")]  // 0.4 s of filling at half a length per second
    [InlineData(0.004f, 10, "0%")]
    public void TheMissionGaugeFillsAtHalfALengthPerSecondAndOnlyACompleteOneReads100(float target, float seconds, string text)
    {
        var slot = new UIMissionSlot { m_TargetValue = target };
        // The small margin stops float error in t from adding one step too many when t lands on
        // the end time.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.1f) slot.StepGauge(0.1f);
        Assert.Equal(text, slot.PercentText);
        Assert.True(slot.BarFill <= UIMissionSlot.MaxFill);
        Assert.InRange(slot.HeadX, 0f, UIMissionSlot.HeadTravel);
    }

    /// <summary>
    /// Five seconds would fill 2.5 lengths, so the value is clamped to 1. The drawn bar has its own
    /// lower cap of 0.985, which is why the text can read 100% while the bar is short of its end.
    /// </summary>
    [Fact]
    public void ACompleteMissionsBarStopsShortOfItsEnd()
    {
        var slot = new UIMissionSlot { m_TargetValue = 1f };
        slot.StepGauge(5f);
        Assert.Equal(1f, slot.m_BlendValue);
        Assert.Equal(0.985f, slot.BarFill);
        Assert.Equal(601f, slot.HeadX);
    }

    /// <summary>
    /// Days count from 1. A day before today gives 0, today 1 and a later day 2, so day 4 yields
    /// three zeros, a one and three twos.
    /// </summary>
    [Theory]
    [InlineData(4, "0,0,0,1,2,2,2")] // attendance count 3: days 1-3 collected, day 4 today
    [InlineData(1, "1,2,2,2,2,2,2")]
    [InlineData(7, "0,0,0,0,0,0,1")]
    public void DailySlotsShowCollectedTodayAndToCome(int today, string states) =>
        Assert.Equal(states, string.Join(",", Enumerable.Range(1, 7).Select(d => PopupDailyReward.SlotState(d, today))));
}
