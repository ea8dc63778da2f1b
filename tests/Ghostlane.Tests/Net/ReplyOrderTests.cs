using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Tests.Net;

public class ReplyOrderTests
{
    /// <summary>Answers each request name after its own delay.</summary>
    sealed class DelayedTransport(Dictionary<string, (int DelayMs, string Body)> replies) : IHttpTransport
    {

        public async Task<string> PostFormAsync(string url, IReadOnlyList<(string Key, string Value)> fields, string? bearer)
        {
            var (delay, body) = replies[url[(url.IndexOf("?m=", StringComparison.Ordinal) + 3)..]];
            await Task.Delay(delay);
            return body;
        }
    }

    [Theory]
    [InlineData(400, 20, 7)]
    [InlineData(20, 400, 8)]
    public void RepliesApplyOnTheMainThreadInTheOrderTheirTransfersFinish(int firstDelay, int secondDelay, int lastApplied)
    {
        var t = new DelayedTransport(new()
        {
            [Requests.JoinAttendance] = (firstDelay, WireJson.Write(new Envelope { mission = [new MissionData { Gold = 7 }] })),
            [Requests.TakeRewardedAd] = (secondDelay, WireJson.Write(new Envelope { mission = [new MissionData { Gold = 8 }] })),
        });
        Http.Transport = t;
        using var g = new NetGame("dev-order", "http://127.0.0.1:9/base");
        int mainThread = Environment.CurrentManagedThreadId;
        var golds = new List<(int Gold, int Thread)>();
        var first = g.Main.StartRoutine(Track(g.Main.OnJoinAttenceEvent()));
        var second = g.Main.StartRoutine(Track(g.Main.TakeRewardedAdsReward(7000)));
        g.RunUntil(() => first.IsDone && second.IsDone);
        Assert.Equal(lastApplied, g.Main.m_MissionData!.Gold);
        Assert.All(golds, x => Assert.Equal(mainThread, x.Thread));
        Assert.Equal(2, golds.Count);

        IEnumerator<object?> Track(IEnumerator<object?> request)
        {
            yield return request;
            golds.Add((g.Main.m_MissionData!.Gold, Environment.CurrentManagedThreadId));
        }
    }
}
