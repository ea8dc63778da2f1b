/*
 * Checks that replies reach the game state on the main thread in the order their transfers finish,
 * whatever order the requests started in. A gated transport holds each post until the test opens
 * its gate, and two tracked routines note the gold and the thread they see when their request
 * ends. The second gate opens only after the first reply has been applied, so the gate opened last
 * decides the final gold.
 */
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Tests.Net;

public class ReplyOrderTests
{
    /// <summary>Answers each request name when the test lets it finish, so the finishing order never rests on timers.</summary>
    sealed class GatedTransport(Dictionary<string, string> replies) : IHttpTransport
    {
        /// <summary>
        /// Asynchronous continuations keep SetResult from running the rest of PostFormAsync inside
        /// the test's own call.
        /// </summary>
        public readonly Dictionary<string, TaskCompletionSource> Gates = replies.Keys.ToDictionary(k => k, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        private int m_Arrived;
        public int Arrived => Volatile.Read(ref m_Arrived);

        public async Task<string> PostFormAsync(string url, IReadOnlyList<(string Key, string Value)> fields, string? bearer)
        {
            var name = url[(url.IndexOf("?m=", StringComparison.Ordinal) + 3)..];
            // Counted before the wait, so Arrived == 2 means both posts are out while neither has
            // a reply.
            Interlocked.Increment(ref m_Arrived);
            await Gates[name].Task;
            return replies[name];
        }
    }

    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 8)]
    public void RepliesApplyOnTheMainThreadInTheOrderTheirTransfersFinish(bool secondFinishesFirst, int lastApplied)
    {
        var t = new GatedTransport(new()
        {
            [Requests.JoinAttendance] = WireJson.Write(new Envelope { mission = [new MissionData { Gold = 7 }] }),
            [Requests.TakeRewardedAd] = WireJson.Write(new Envelope { mission = [new MissionData { Gold = 8 }] }),
        });
        Http.Transport = t;
        using var g = new NetGame("dev-order", "http://127.0.0.1:9/base");
        int mainThread = Environment.CurrentManagedThreadId;
        var golds = new List<(int Gold, int Thread)>();
        var first = g.Main.StartRoutine(Track(g.Main.OnJoinAttenceEvent()));
        var second = g.Main.StartRoutine(Track(g.Main.TakeRewardedAdsReward(7000)));
        // Both transfers under way, then they finish one after the other.
        g.RunUntil(() => t.Arrived == 2);
        // With secondFinishesFirst the ad reply (8) is released first and the attendance reply (7)
        // last, so 7 remains.
        var (early, late) = secondFinishesFirst ? (Requests.TakeRewardedAd, Requests.JoinAttendance) : (Requests.JoinAttendance, Requests.TakeRewardedAd);
        t.Gates[early].SetResult();
        g.RunUntil(() => golds.Count == 1);
        t.Gates[late].SetResult();
        g.RunUntil(() => first.IsDone && second.IsDone);
        Assert.Equal(lastApplied, g.Main.m_MissionData!.Gold);
        Assert.All(golds, x => Assert.Equal(mainThread, x.Thread));
        Assert.Equal(2, golds.Count);

        // Yielding the request suspends the tracker until that request has ended, so the gold it
        // reads is what the reply left behind.
        IEnumerator<object?> Track(IEnumerator<object?> request)
        {
            yield return request;
            golds.Add((g.Main.m_MissionData!.Gold, Environment.CurrentManagedThreadId));
        }
    }
}
