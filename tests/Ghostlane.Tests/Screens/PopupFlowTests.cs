/*
 * Drives the popups through a ScreenRigFixture, which gives access to the screen manager and the
 * main object behind the screens. The tests name the screens they need when building the fixture,
 * open them through the manager, press a button by its path or the back key, and then read which
 * screens are active and what they show. Two rules recur: a popup closes before its callback runs,
 * and game time runs again once the pause is answered. Results are read straight after a press,
 * except in the language test, which lets a little time pass.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class PopupFlowTests
{
    /// <summary>
    /// Type 0 is a message with OK, type 1 a question with Yes and No. press is a button's name
    /// under Panel or the word back, and ran is the callback expected to answer.
    /// </summary>
    [Theory]
    [InlineData(0, "Ok", "ok")]
    [InlineData(1, "Yes", "yes")]
    [InlineData(1, "No", "no")]
    [InlineData(0, "back", "ok")]   // the back key on a message is OK
    [InlineData(1, "back", "no")]   // on a question it is No
    public void ConfirmAnswersRunTheirCallbackAfterThePopupHasClosed(int type, string press, string ran)
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupConfirm);
        var log = new List<string>();
        void Answer(string a)
        {
            log.Add(a);
            // Closed first, so the callback may open the next question at once.
            Assert.False(f.Manager.IsActive(ScreenNames.PopupConfirm));
            // This works only because the first confirm is already closed; while one is open, a
            // second open leaves the first message in place.
            if (a == "yes") f.Manager.Open(ScreenNames.PopupConfirm, PopupConfirmData.Ok("second"));
        }
        var data = type == 0 ? PopupConfirmData.Ok("message", () => Answer("ok")) : PopupConfirmData.YesNo("question", () => Answer("yes"), () => Answer("no"));
        f.Manager.Open(ScreenNames.PopupConfirm, data);
        var popup = f.Screen<PopupConfirm>();
        Assert.Equal(type == 0 ? "message" : "question", popup.m_Message!.Text);
        Assert.Equal(type == 0, popup.m_OkButton!.ActiveSelf);
        Assert.Equal(type == 1, popup.m_YesButton!.ActiveSelf);
        if (press == "back") f.Back();
        else f.Click(f.Button(popup, "Panel/" + press));
        // Exactly one callback must have run by the time the press returns; a second answer would
        // lengthen the list.
        Assert.Equal([ran], log);
        // Only the yes callback opens another confirm, so only then is the popup active again.
        Assert.Equal(ran == "yes", f.Manager.IsActive(ScreenNames.PopupConfirm));
        if (ran == "yes") Assert.Equal("second", popup.m_Message!.Text);
    }

    [Fact]
    public void ASecondConfirmWhileOneIsOpenKeepsTheFirstMessage()
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupConfirm);
        f.Manager.Open(ScreenNames.PopupConfirm, PopupConfirmData.Ok("first"));
        // The second open does not replace the first message, so a caller with two questions
        // should open the next one from the first one's callback.
        f.Manager.Open(ScreenNames.PopupConfirm, PopupConfirmData.Ok("second"));
        Assert.Equal("first", f.Screen<PopupConfirm>().m_Message!.Text);
    }

    [Theory]
    [InlineData("Panel/Resume", false)]
    [InlineData("Panel/Retry", true)]
    [InlineData("Panel/Leave", true)]
    public void PauseStopsTheGameAndEveryActionStartsItAgain(string button, bool leavesRace)
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupPause);
        f.Manager.Open(ScreenNames.PopupPause);
        // Opening alone stops time; no frame has run since.
        Assert.Equal(0f, Clock.TimeScale);
        var pause = f.Screen<PopupPause>();
        // The stage and the record below come from the rig's own data, so a change to that data
        // must be matched here.
        Assert.Equal("Stage 5", pause.m_StageLabel!.Text);
        Assert.True(pause.m_RecordGroup!.ActiveSelf);
        Assert.Equal("00:42.512", pause.m_RecordLabel!.Text);
        f.Click(f.Button(pause, button));
        // A time scale left at zero would freeze whatever follows the popup, so all three buttons
        // are held to this.
        Assert.Equal(1f, Clock.TimeScale);
        if (!leavesRace) Assert.False(f.Manager.IsActive(ScreenNames.PopupPause));
    }

    [Fact]
    public void ThePauseShowsNoRecordOnAStageNeverCleared()
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupPause);
        // Picks a track for which the rig holds no record. It is set before the popup opens, so
        // that the popup finds it when it fills its labels.
        f.Rig.Main.m_SelectTrackId = 12;
        f.Manager.Open(ScreenNames.PopupPause);
        var pause = f.Screen<PopupPause>();
        Assert.False(pause.m_RecordGroup!.ActiveSelf);
        Assert.True(pause.m_NoRecordGroup!.ActiveSelf);
        f.Back();
        Assert.False(f.Manager.IsActive(ScreenNames.PopupPause));
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void ChoosingALanguageMovesEveryMarkWithinATenthOfASecondAndKeepsThePopupOpen()
    {
        using var f = new ScreenRigFixture(ScreenNames.SceneOption, ScreenNames.PopupLanguage);
        // Fixes the starting language, so that choosing Japanese below is a real change whatever
        // the rig began with.
        f.Rig.Main.ChangeLanguage(Language.en, false);
        f.Manager.Open(ScreenNames.SceneOption);
        f.Manager.Open(ScreenNames.PopupLanguage);
        var popup = f.Screen<PopupLanguage>();
        Assert.Equal(5, popup.m_Slots.Count);
        // The order matters to the lines below, which take slot 1 as Japanese and slot 4 as
        // English.
        Assert.Equal([Language.ko, Language.ja, Language.zhcn, Language.zhtw, Language.en], popup.m_Slots.Select(s => s.m_Language));
        var ja = popup.m_Slots[1];
        Assert.NotNull(ja.m_Flag!.Sprite);
        ja.m_Button!.OnSubmit();
        // The marks may follow the press by up to a tenth of a second, so the run is slightly
        // longer than that.
        f.Host.RunFor(0.12);
        Assert.True(f.Manager.IsActive(ScreenNames.PopupLanguage));
        // Checks both directions: the chosen slot is marked and the other four are not.
        Assert.All(popup.m_Slots, s => Assert.Equal(s.m_Language == Language.ja, s.m_Selected!.ActiveSelf));
        // The names are read again in the new language (they kept the old one's words in brackets).
        Assert.Equal(TableManager.Instance.GetLanTable("language_en")!.ja, popup.m_Slots[4].m_Name!.Text);
        // Rules out the old text, and so also proves that the table's two names differ; if they
        // were equal, the check above could not show a refresh.
        Assert.NotEqual(TableManager.Instance.GetLanTable("language_en")!.en, popup.m_Slots[4].m_Name!.Text);
        f.Back();
        Assert.False(f.Manager.IsActive(ScreenNames.PopupLanguage));
        // The options regained the focus and show the new language's name.
        Assert.Equal(StringUtil.GetIngameText("language_ja"), f.Screen<SceneOption>().m_Language!.Text);
    }

    /// <summary>
    /// Confirm closes the popup in all three rows, but only the last one gives the player a new
    /// name.
    /// </summary>
    [Theory]
    [InlineData("", "Player", false)]
    [InlineData("Player", "Player", false)]
    [InlineData("Racer 7", "Player", true)]
    public void TheNicknameIsSentOnlyWhenItChanged(string typed, string current, bool sent)
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupNickname);
        var main = f.Rig.Main;
        main.m_Nickname = current;
        f.Manager.Open(ScreenNames.PopupNickname);
        var popup = f.Screen<PopupNickname>();
        Assert.Equal(current, popup.m_Input!.Text);
        popup.m_Input.SetText(typed);
        f.Click(f.Button(popup, "Panel/Confirm"));
        Assert.False(f.Manager.IsActive(ScreenNames.PopupNickname));
        Assert.Equal(sent ? typed : current, main.m_Nickname);
    }

    [Fact]
    public void TheTutorialsOkAndBackKeyBothEndItAndOpenTheDailyRewardOnce()
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupTutorial, ScreenNames.PopupDailyReward);
        var main = f.Rig.Main;
        // With NewDay at 1 the first ending opens the reward. The second ending must not, although
        // the test never sets the value back itself.
        main.m_MissionData!.NewDay = 1;
        f.Manager.Open(ScreenNames.PopupTutorial);
        f.Back();
        Assert.False(f.Manager.IsActive(ScreenNames.PopupTutorial));
        Assert.True(f.Manager.IsActive(ScreenNames.PopupDailyReward));
        // Closed here so that the last assertion cannot mistake the first reward, still showing,
        // for a second one.
        f.Manager.Close(ScreenNames.PopupDailyReward);
        f.Manager.Open(ScreenNames.PopupTutorial);
        f.Click(f.Button(f.Screen<PopupTutorial>(), "Panel/Ok"));
        Assert.False(f.Manager.IsActive(ScreenNames.PopupDailyReward));
    }

    [Theory]
    [InlineData(3, false)]  // day 4 pays gold: closing only closes
    [InlineData(6, true)]   // day 7 gives a car: closing shows it in the garage
    public void ClosingTheDailyRewardOnACarDayOpensTheGarageOnThatCar(int attendance, bool garage)
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupDailyReward, ScreenNames.SceneCar);
        // Attendance counts the days already behind the player, so 3 makes day 4 the current one
        // and 6 makes it day 7.
        f.Rig.Main.m_MissionData!.Attendance = attendance;
        f.Manager.Open(ScreenNames.SceneLobby);
        f.Manager.Open(ScreenNames.PopupDailyReward);
        var popup = f.Screen<PopupDailyReward>();
        // Reduces each slot to the index of its first active state object, or -1 if none is
        // active. Null entries are passed over but keep their index.
        var states = popup.m_SlotList.Select(s => Array.FindIndex(s.m_StateObj, o => o != null && o.ActiveSelf)).ToList();
        Assert.Equal(attendance + 1, popup.m_Attendance);
        // State 0 is a past day, 1 the current day and 2 a day to come. With attendance 3 the
        // fourteen slots read 0, 0, 0, 1 and then ten times 2.
        Assert.Equal(Enumerable.Range(1, 14).Select(d => d <= attendance ? 0 : d == attendance + 1 ? 1 : 2), states);
        f.Click(f.Button(popup, "Panel/Close"));
        Assert.False(f.Manager.IsActive(ScreenNames.PopupDailyReward));
        Assert.Equal(garage, f.Manager.IsActive(ScreenNames.SceneCar));
        // The garage takes the lobby's place, so exactly one of the two is open after closing.
        Assert.Equal(!garage, f.Manager.IsActive(ScreenNames.SceneLobby));
        if (garage) Assert.Equal(22, f.Screen<SceneCar>().SelectCarId);
    }

    [Fact]
    public void MissionCompleteClosesBeforeItsCallbackSoTheCallbackMayOpenItAgain()
    {
        using var f = new ScreenRigFixture(ScreenNames.PopupMissionComplete);
        // Limits the callback to a single reopening; without the count, each close would open the
        // popup again.
        var opened = 0;
        void Again()
        {
            Assert.False(f.Manager.IsActive(ScreenNames.PopupMissionComplete));
            if (opened++ == 0) f.Manager.Open(ScreenNames.PopupMissionComplete, new PopupMissionCompleteData(1001, 0, null, Again));
        }
        // This opening shows a car and the one from the callback a challenge, so the visible group
        // tells which of the two is on screen.
        f.Manager.Open(ScreenNames.PopupMissionComplete, new PopupMissionCompleteData(4, 1, null, Again));
        var popup = f.Screen<PopupMissionComplete>();
        Assert.True(popup.m_CarGroup!.ActiveSelf);
        Assert.Equal("icon_car_04", popup.m_CarImage!.Sprite);
        f.Click(f.Button(popup, "Panel/Close"));
        Assert.True(f.Manager.IsActive(ScreenNames.PopupMissionComplete));
        Assert.True(popup.m_ChallengeGroup!.ActiveSelf);
        Assert.Contains("Rookie Cup", popup.m_ChallengeName!.Text);
    }
}
