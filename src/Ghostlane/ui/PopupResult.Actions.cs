using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>The ways on from the result: retry, next, leave, the garage, the challenge list, a mission's target, continues and the gold video.</summary>
public partial class PopupResult
{
    public void ClickRetry()
    {
        Clock.TimeScale = 1f;
        PlaySound("UI_Common_Confirm");
        var main = GameMain.Instance;
        main?.StartRoutine(RetrySteps(main));
    }

    public void ClickNext()
    {
        Clock.TimeScale = 1f;
        PlaySound("UI_Common_Confirm");
        var main = GameMain.Instance;
        main?.StartRoutine(NextSteps(main));
    }

    public void ClickLeave()
    {
        Clock.TimeScale = 1f;
        PlaySound("UI_Common_Confirm");
        var main = GameMain.Instance;
        main?.StartRoutine(LeaveSteps(main, (m_PopupData?.type ?? 0) == 0));
    }

    public void ClickChallengeList()
    {
        Clock.TimeScale = 1f;
        PlaySound("UI_Common_Confirm");
        var main = GameMain.Instance;
        main?.StartRoutine(main.LeaveGame(false, false, true, false));
    }

    public void ClickCar()
    {
        PlaySound("UI_Common_Confirm");
        SPManager.Instance?.Open(ScreenNames.SceneCar, new SceneCarData(GameMain.Instance?.SelectCarId ?? 6, true));
    }

    public void ClickGoMission(int id, int type)
    {
        Clock.TimeScale = 1f;
        PlaySound("UI_Common_Confirm");
        var main = GameMain.Instance;
        main?.StartRoutine(main.GoMission(id, type));
    }

    public void ClickContinue(int type)
    {
        var main = GameMain.Instance;
        if (main == null || main.m_ContinueGamePending) return;
        PlaySound("UI_Common_Confirm");
        main.m_ContinueGamePending = true;
        main.StartRoutine(main.ContinueGame());
    }

    /// <summary>The player declines the continue offer: the popup moves on next frame.</summary>
    public void CancelContinue() => m_StepTime = 0f;

    public void ClickChallengeContinue(int type)
    {
        PlaySound("UI_Common_Confirm");
        var main = GameMain.Instance;
        main?.StartRoutine(main.ContinueChallenge(type));
    }

    public void ClickViewAds()
    {
        var main = GameMain.Instance;
        if (main == null) return;
        main.StartRoutine(main.OnTakeRewardedAdsReward(RewardAdsType(m_PopupData?.star ?? 0), m_TextReward));
    }

    private void ClickMissionCompleteApply(int id, int type)
    {
        var main = GameMain.Instance;
        if (type == 1)
        {
            if (main != null) main.SelectCarId = id;
            SPManager.Instance?.Open(ScreenNames.SceneCar, new SceneCarData(id, true));
            m_MissionPopups = StartRoutine(OpenMissionCompletePopup(0.1f));
        }
        else main?.StartRoutine(main.LeaveGame(false, false, true, false));
    }

    /// <summary>A reward still counting up finishes before the next race begins.</summary>
    private static IEnumerator<object?> GoldCountUp(GameMain main)
    {
        main.ResetGoldBias();
        if (main.SetGoldEffect(false))
        {
            yield return main.FadeOut(0.01f);
            yield return Wait.RealSeconds(1f);
        }
    }

    private static IEnumerator<object?> RetrySteps(GameMain main)
    {
        yield return GoldCountUp(main);
        yield return main.RetryGame();
    }

    private static IEnumerator<object?> NextSteps(GameMain main)
    {
        yield return GoldCountUp(main);
        yield return Interstitial(main);
        main.NextGame();
    }

    private static IEnumerator<object?> LeaveSteps(GameMain main, bool clear)
    {
        yield return GoldCountUp(main);
        // Only a clear may be followed by an ad: a player who just lost is not shown one.
        if (clear) yield return Interstitial(main);
        yield return main.LeaveGame(false, false, false, false);
    }

    private static IEnumerator<object?> Interstitial(GameMain main)
    {
        if (!Services.ShowAds.ShowInterstital()) yield break;
        while (Services.UsingAds.Instance?.IsInterstitialPending() == true) yield return null;
    }
}
