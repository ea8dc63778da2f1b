using Ghostlane.Data;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Race;

/// <summary>Gold and cars change hands on the server: the daily reward, car unlocks, video rewards and continues.</summary>
public partial class GameMain
{
    public IEnumerator<object?> OnJoinAttenceEvent() => Request(Requests.JoinAttendance, [("owner", N(m_AccountId))]);

    /// <summary>Asks for a car whose mission is complete (or that is bought with gold); the reply completes the unlock.</summary>
    public IEnumerator<object?> BuyMissionCar(int carid)
    {
        m_BuyCarId = carid;
        return OnBuyMissionCar(carid);
    }

    public IEnumerator<object?> OnBuyMissionCar(int carid) => Request(Requests.BuyMissionCar, [("owner", N(m_AccountId)), ("carid", N(carid))]);

    /// <summary>The request of a watched rewarded video; the reward label and gold display follow the applied reply.</summary>
    public IEnumerator<object?> TakeRewardedAdsReward(int type) => Request(Requests.TakeRewardedAd, [("owner", N(m_AccountId)), ("type", N(type))]);

    /// <summary>Price of the next gold continue and the "type" sent for it, from the continue counter.</summary>
    public (int Price, int Type) ContinuePrice(int counter)
    {
        var list = TableManager.Const.ChallengeContinueGold;
        if (list.Length == 0)
            return (0, 0);
        return (list[Math.Min(counter, list.Length - 1)], Math.Min(counter + 1, list.Length));
    }

    /// <summary>
    /// The server part of a continue (steps 1 and 4 of the flow): for gold, refuses without sending when the gold is short
    /// (false) and sends the number of the continue being bought; for a watched video, sends 0. The video itself and the
    /// popups are the caller's.
    /// </summary>
    public IEnumerator<object?> SendContinue(bool challenge, int track, int type, Action<bool>? sent = null)
    {
        int send = 0;
        if (type == 1)
        {
            var (price, n) = ContinuePrice(challenge ? m_ChallengeContinueCount : m_GameContinueCount);
            if ((m_MissionData?.Gold ?? 0) < price)
            {
                sent?.Invoke(false);
                yield break;
            }
            send = n;
        }
        sent?.Invoke(true);
        yield return Request(challenge ? Requests.ChallengeContinue : Requests.GameContinue,
            [("owner", N(m_AccountId)), ("track", N(track)), ("type", N(send))]);
        RefreshGold(false);
    }
}
