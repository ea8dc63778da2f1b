/*
 * Handles the requests that hand out or spend gold: attendance rewards, car purchases, watched
 * videos and continues. Each handler takes its account from call.Owner(), works out the price or
 * reward from m_Rules and leaves the change itself to m_Store. The state in the reply is read
 * after that change, so the client sees its result. Unknown ids and kinds are refused with a 400,
 * while a purchase, video or continue that the store turns down still gets a normal reply.
 */
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Ghostlane.Server.Service;

public sealed partial class GameService
{
    /// <summary>Reward kinds of watched videos: the garage's free gold and the tripled clear reward by stars.</summary>
    public const int AdGarageGold = 7000, AdTripleOne = 7001, AdTripleTwo = 7002, AdTripleThree = 7003, AdTripleOther = 7004;

    async Task<Envelope> JoinAttendanceAsync(Call call)
    {
        int owner = call.Owner();
        // The store supplies the day number; the callback answers with that day's reward type and
        // value, or null when the table has no row for it.
        var granted = await m_Store.JoinAttendanceAsync(owner, day =>
            m_Rules.AttendanceDay(day) is { } row ? (row.type, row.value) : null);
        var (mission, cars, _, _) = await m_Store.ProfileAsync(owner);
        var reply = new Envelope { mission = [mission], havecar = cars };
        if (granted != null)
        {
            // The game adds the day itself when it sees the attendance array, so the record counts the days before it.
            mission.Attendance -= 1;
            reply.attendance = [granted];
        }
        return reply;
    }

    /// <summary>
    /// A car is bought for gold or earned by a mission counter that has reached unlock_param; an
    /// earned one is stored at price 0.
    /// </summary>
    async Task<Envelope> BuyMissionCarAsync(Call call)
    {
        int owner = call.Owner();
        int carId = call.Form.Int("carid");
        var car = m_Rules.Car(carId) ?? throw new RequestRefused(400, "unknown car");
        bool ok = false;
        if (car.unlock == "gold")
        {
            // A price of zero or below is no sale, and the store is not asked.
            ok = car.unlock_param > 0 && await m_Store.BuyCarAsync(owner, carId, car.unlock_param);
        }
        else if (await MissionValueAsync(owner, car) is int value && value >= car.unlock_param)
        {
            ok = await m_Store.BuyCarAsync(owner, carId, 0);
        }
        if (!ok)
            m_Log.LogInformation("car {CarId} not granted to {AccountId}", carId, owner);
        var (mission, cars, _, _) = await m_Store.ProfileAsync(owner);
        return new Envelope { buyresult = [new Result { result = ok ? 1 : 0 }], havecar = cars, mission = [mission] };
    }

    /// <summary>The server's value of a car's mission counter, or null for kinds that no mission unlocks.</summary>
    async Task<int?> MissionValueAsync(int owner, Protocol.Tables.GameData.Car car)
    {
        // The counters come from the stored profile, not from the request. A null result fails the
        // caller's "is int" test, so a car of an unlisted unlock kind is not granted.
        var (m, _, records, clears) = await m_Store.ProfileAsync(owner);
        return car.unlock switch
        {
            "outofcontrol" => m.OutOfControl,
            "crash" => m.Crash,
            "playgame" => m.GamePlay,
            "attendance" => m.Attendance,
            "stageclear" => m.StageClear,
            "3star_clear" => await ThreeStarCountAsync(owner),
            "challenge" => clears.FirstOrDefault(c => c.track == car.unlock_base)?.clearcount ?? 0,
            _ => null,
        };
    }

    Task<int> ThreeStarCountAsync(int owner) => m_Store.ThreeStarCountAsync(owner);

    /// <summary>
    /// A limit of zero or less in the table counts as unset and gives 10.
    /// </summary>
    int DailyVideoLimit => m_Rules.Const.RewardLimitCount > 0 ? m_Rules.Const.RewardLimitCount : 10;

    async Task<Envelope> TakeRewardedAdAsync(Call call)
    {
        int owner = call.Owner();
        int type = call.Form.Int("type");
        // The client names only the kind; the amount comes from the tables. With a two-star reward
        // of 150, AdTripleTwo adds 300, which makes 450 in all.
        int gold = type switch
        {
            AdGarageGold => m_Rules.Const.RewardAdsGold,
            // Tripling adds twice the clear reward already paid.
            AdTripleOne => 2 * m_Rules.ClearReward(1),
            AdTripleTwo => 2 * m_Rules.ClearReward(2),
            AdTripleThree => 2 * m_Rules.ClearReward(3),
            AdTripleOther => 2 * m_Rules.ClearReward(1),
            _ => throw new RequestRefused(400, "unknown reward kind"),
        };
        if (!await m_Store.RewardedAdAsync(owner, type, gold, DailyVideoLimit))
            m_Log.LogInformation("video reward {Type} refused to {AccountId}: daily limit", type, owner);
        return await MissionReplyAsync(owner);
    }

    Task<Envelope> ChallengeContinueAsync(Call call) => ContinueAsync(call, challenge: true);

    Task<Envelope> GameContinueAsync(Call call) => ContinueAsync(call, challenge: false);

    async Task<Envelope> ContinueAsync(Call call, bool challenge)
    {
        int owner = call.Owner();
        int track = call.Form.Int("track", 0);
        int type = call.Form.Int("type", 0, 1000);
        if (challenge ? m_Rules.Challenge(track) == null : m_Rules.CourseByStage(track) == null)
            throw new RequestRefused(400, "unknown track");
        int price = 0;
        // Type 0 costs nothing; a higher one is the number of the paid continue. With prices 100,
        // 200 and 300, type 5 costs 300, since the last entry repeats. Only an empty price list
        // gives null here.
        if (type > 0)
            price = m_Rules.ContinuePrice(type) ?? throw new RequestRefused(400, "no continue prices");
        bool ok = await m_Store.ContinueAsync(owner, challenge ? "challenge_continue" : "game_continue", price, DailyVideoLimit);
        var result = new[] { new Result { result = ok ? 1 : 0 } };
        var reply = await MissionReplyAsync(owner);
        if (challenge)
            reply.continueresult = result;
        else
            reply.continuegameresult = result;
        return reply;
    }
}
