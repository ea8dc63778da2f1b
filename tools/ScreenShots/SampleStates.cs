/*
 * Puts a fixed sample player into the game controller and opens the screens that belong to a named
 * shot. Player comes before Open for each shot, because the screens are opened on the values it
 * sets. Both work on the same GameMain every time, so Player empties the lists it fills and Open
 * closes what the last shot left open.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;
using Ghostlane.Race;
using Ghostlane.UI;

namespace Ghostlane.Tools.ScreenShots;

/// <summary>A player some way into the game (cars, stars, gold, attendance, a challenge ranking), and each screen opened on it.</summary>
public static class SampleStates
{
    public static void Player(GameMain main)
    {
        main.m_AccountId = 1042;
        main.m_Nickname = "Lane Runner";
        main.m_MissionData = new MissionData { Gold = 2350, Attendance = 3, GamePlay = 7, OutOfControl = 9, Crash = 2, StageClear = 4 };
        main.m_HaveCar.Clear();
        // The garage shots lean on this set: garage opens with 2, which is in it, and
        // garage_locked with 3, which is not.
        main.m_HaveCar.AddRange([6, 1, 2, 12]);
        main.SelectCarId = 2;
        for (var i = 0; i < 8; i++)
        {
            // Tracks 0 to 4 get 2 and tracks 5 to 7 get 1, 13 in total.
            GameMain.SetStageValue(main.m_TrackStar, i, i < 5 ? 2 : 1);
            GameMain.SetStageValue(main.m_TrackRecord, i, 38.512f + i);
        }
        main.m_SelectTrackId = 4;
        // Counted from the current clock on each call, so every shot starts with 5:23:09 left.
        main.m_ChallengeUpdateTime = Clock.Now.AddSeconds(5 * 3600 + 23 * 60 + 9);
        main.m_ChallengeRanking.Clear();
        string[] names = ["Mika", "TurboTaro", "지훈", "ゆうき", "小龍", "Drift_Queen_2026_Superstar", "Pebble", "Aster", "Kestrel", "Noor"];
        // The fifth row (i = 4) gets rank 4 instead of 5, so the ranks run 1, 2, 3, 4, 4, 6 and
        // show a tie. The ten names repeat from the eleventh row, and the times climb from 98,000
        // to 111,870.
        for (var i = 0; i < 20; i++)
            main.m_ChallengeRanking.Add(new Ranking { track = 1001, ranking = i + 1 - (i == 4 ? 1 : 0), nickname = names[i % names.Length], timerecord = 98_000 + i * 730 });
        main.m_MyChallengeRanking.Clear();
        // Rank 137 lies outside the 20 rows above, and the time is slower than the last of them.
        main.m_MyChallengeRanking.Add(new Ranking { track = 1001, ranking = 137, nickname = main.m_Nickname, timerecord = 121_345 });
    }

    /// <summary>Opens one shot's screens; the name says which.</summary>
    public static void Open(ScreenRig rig, string shot)
    {
        var m = rig.Manager;
        // Without this the previous shot's screens would stay in the picture. A name with no case
        // below ends here, with nothing open and no error.
        m.AllClose();
        var main = rig.Main;
        switch (shot)
        {
            case "result_clear":
                main.m_ChallengeId = -1;
                m.Open(ScreenNames.PopupResult, new PopupResultData { type = 0, time = 41.237f, star = 2, reward = 80, processMission = [5, 8], processChallengeMission = 1002 });
                break;
            case "result_timeout":
                m.Open(ScreenNames.PopupResult, new PopupResultData { type = 1, processMission = [2] });
                break;
            case "result_gameover":
                m.Open(ScreenNames.PopupResult, new PopupResultData { type = 2, resultType = 2 });
                break;
            case "pause": m.Open(ScreenNames.PopupPause); break;
            case "confirm": m.Open(ScreenNames.PopupConfirm, PopupConfirmData.YesNo(StringUtil.GetIngameText("question_gameexit"), null)); break;
            case "nickname": m.Open(ScreenNames.PopupNickname); break;
            case "option": m.Open(ScreenNames.SceneOption); break;
            case "option_end":
                // The lower half of the list: display, language, account and support.
                m.Open(ScreenNames.SceneOption);
                // The list must be open before it is scrolled; 0 is its bottom end. Get throws if
                // the rig was built without SceneOption, while a missing list part only skips the
                // scroll.
                if (rig.Get<SceneOption>().Part<ScrollList>("Panel/List") is { } list) list.VerticalPosition = 0;
                break;
            case "language":
                m.Open(ScreenNames.SceneOption);
                m.Open(ScreenNames.PopupLanguage);
                break;
            case "tutorial": m.Open(ScreenNames.PopupTutorial); break;
            case "daily": m.Open(ScreenNames.PopupDailyReward); break;
            case "mission_car": m.Open(ScreenNames.PopupMissionComplete, new PopupMissionCompleteData(4, 1)); break;
            case "mission_challenge": m.Open(ScreenNames.PopupMissionComplete, new PopupMissionCompleteData(1001, 0)); break;
            case "garage": m.Open(ScreenNames.SceneCar, new SceneCarData(2, false)); break;
            case "garage_locked": m.Open(ScreenNames.SceneCar, new SceneCarData(3, false)); break;
            case "garage_tab2": m.Open(ScreenNames.SceneCar, new SceneCarData(15, false)); break;
            case "challenge": m.Open(ScreenNames.SceneChallenge); break;
            case "ranking":
                m.Open(ScreenNames.SceneChallenge);
                // Uses the same track number, 1001, as the ranking rows that Player adds.
                m.Open(ScreenNames.PopupRanking, new PopupRankingData(1001));
                break;
        }
    }

    /// <summary>
    /// Each name needs its case in Open. One that starts with "result" is also given 2.8 seconds
    /// instead of 0.8 before its picture is taken.
    /// </summary>
    public static readonly string[] Shots =
    [
        "result_clear", "result_timeout", "result_gameover", "pause", "confirm", "nickname", "option", "option_end", "language", "tutorial",
        "daily", "mission_car", "mission_challenge", "garage", "garage_locked", "garage_tab2", "challenge", "ranking",
    ];
}
