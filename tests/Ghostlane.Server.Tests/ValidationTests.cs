/*
 * Posts malformed requests to a newly started test server and checks that each is refused with the
 * right status and an empty body. The two table-driven tests log in as device "dev", put the
 * account's id into the body, post it with the login token, then log in again and compare the
 * state before and after. The third test runs on both database engines and covers refusals by
 * size, content type and method. Each test starts its own server, so no state passes between them.
 */
using System.Net;
using System.Text;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Tests.Support;

namespace Ghostlane.Server.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. The pg fixture is passed to StartAsync
/// for SQLite runs as well.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class ValidationTests(PostgresFixture pg)
{
    /// <summary>
    /// The account id is only known after login, so the rows carry this text and the tests replace
    /// it just before sending.
    /// </summary>
    const string Owner = "{owner}";

    /// <summary>
    /// A row proves its rule only while the rest of its form is valid. If a request gains a
    /// required field, add it to the rows here, or the 400 may come from the missing field and the
    /// test will still pass.
    /// </summary>
    public static TheoryData<string, string, string, int> BadForms()
    {
        // request, form (k=v&… with {owner} replaced), label, expected status
        var rows = new (string, string, string, int)[]
        {
            ("no_such_request", "owner={owner}", "unknown request", 404),
            (Requests.LoginAccount, "account=&platform=1&subversion=1&version=2&statver=0&nickname=p&socialid=", "empty device", 400),
            (Requests.LoginAccount, "account=d&platform=1&subversion=1&version=2&statver=0&socialid=", "missing nickname", 400),
            (Requests.LoginAccount, "account=d&platform=1&subversion=1&version=2.5&statver=0&nickname=p&socialid=", "float version", 400),
            (Requests.UpdateNickname, "account=&owner={owner}&nickname=" + new string('x', 33), "nickname too long", 400),
            (Requests.UpdateNickname, "account=&owner={owner}&nickname=%20%20%E2%80%8B%20", "nickname of spaces and a zero-width space", 400),
            (Requests.LoginAccount, "account=d%00x&platform=1&subversion=1&version=2&statver=0&nickname=p&socialid=", "device with NUL", 400),
            (Requests.UpdateNickname, "account=&owner={owner}&nickname=%07bell", "nickname with control char", 400),
            (Requests.UpdateNickname, "account=&owner={owner}&nickname=", "empty nickname", 400),
            (Requests.StageClear, "owner={owner}&track=0&timerecord=4000&feverreward=0&star=4", "four stars", 400),
            (Requests.StageClear, "owner={owner}&track=0&timerecord=4000&feverreward=-5&star=3", "negative fever", 400),
            (Requests.StageClear, "owner={owner}&track=77&timerecord=4000&feverreward=0&star=3", "unknown stage", 400),
            (Requests.StageClear, "owner={owner}&track=0&timerecord=4000&feverreward=0", "missing star", 400),
            (Requests.StageClear, "owner={owner}&owner={owner}&track=0&timerecord=4000&feverreward=0&star=3", "repeated owner", 400),
            (Requests.StageFail, "owner={owner}&track=0&type=3", "unknown fail type", 400),
            (Requests.UpdateGameRecord, "owner={owner}&track=0&timerecord=4000&side=2&playdata=AA&carid=6&version=1", "lane 2", 400),
            (Requests.UpdateGameRecord, "owner={owner}&track=0&timerecord=4000&side=0&playdata=AA&carid=999&version=1", "unknown car", 400),
            (Requests.UpdateGameRecord, "owner={owner}&track=0&timerecord=0x10&side=0&playdata=AA&carid=6&version=1", "hex time", 400),
            (Requests.LoadReplayData, "track=55&side=0&version=1&playtime=5000&maxcar=20", "unknown track", 400),
            (Requests.EnumChallengeRanking, "track=1&offset=0&length=0&owner=0", "empty page", 400),
            (Requests.EnumChallengeRanking, "track=1&offset=0&length=5000&owner=0", "page too long", 400),
            (Requests.EnumChallengeRanking, "track=9&offset=0&length=20&owner=0", "unknown challenge", 400),
            (Requests.BuyMissionCar, "owner={owner}&carid=abc", "text car id", 400),
            (Requests.TakeRewardedAd, "owner={owner}&type=6999", "unknown reward kind", 400),
            (Requests.GameContinue, "owner={owner}&track=0&type=-1", "negative continue", 400),
            (Requests.ChallengeStageClear, "owner={owner}&track=1&stage=4&timerecord=4000", "stage past the chain", 400),
            (Requests.UpdateChallengeRecord, "track=1&stage1=1&stage2=1&stage3=1&carid=6&owner=0", "owner 0", 403),
        };
        // The tuple array keeps the rows short, but TheoryData.Add takes the four values
        // separately, so they are unpacked here.
        var d = new TheoryData<string, string, string, int>();
        foreach (var r in rows)
            d.Add(r.Item1, r.Item2, r.Item3, r.Item4);
        return d;
    }

    /// <summary>
    /// The label takes no part in the request; it only names the failing row in the assertion
    /// message.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task MalformedRequestsGetAClientErrorWithAnEmptyBodyAndChangeNothing(string request, string form, string label, int status)
    {
        await using var s = await TestServer.StartAsync("sqlite", pg);
        // The state returned by this first login is the baseline that the second login is compared
        // with.
        var (id, token, before) = await s.LoginAsync("dev", "player12345");
        // Replace changes each occurrence, so the "repeated owner" row ends up with the same valid
        // id twice and fails for the repetition, not for a bad id. Rows without the placeholder go
        // out unchanged.
        var body = form.Replace(Owner, id.ToString());
        using var http = new HttpClient();
        // The form is sent as raw text because its values are already percent-encoded.
        // FormUrlEncodedContent would escape the percent signs again, so %00 would become %2500
        // and no NUL would reach the server.
        using var req = new HttpRequestMessage(HttpMethod.Post, Requests.Url(s.Handle.BaseAddress, request))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"),
        };
        // With a genuine token the refusal has to come from the request itself and not from a
        // missing login.
        req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        var res = await http.SendAsync(req);
        Assert.True((int)res.StatusCode == status, $"{label}: got {(int)res.StatusCode}");
        Assert.Equal("", await res.Content.ReadAsStringAsync());

        // Logging in again with the same device reads the player's state back through the public
        // interface, with no look into the database.
        var after = (await s.LoginAsync("dev")).Data;
        // Comparing the written JSON compares the contents, whatever equality the mission type
        // itself has.
        Assert.Equal(WireJson.Write(before.mission), WireJson.Write(after.mission));
        // The nickname belongs to the account and not to the mission data, so the rows that try to
        // rename the player need this separate check.
        Assert.Equal(before.account![0].nickname, after.account![0].nickname);
    }

    /// <summary>
    /// The first body is an ordinary form that only its charset makes unreadable. The multipart
    /// bodies break the framing instead: one stops before its closing boundary, one declares AAAA
    /// but uses BBBB, one declares no boundary, and one has a part without a name.
    /// </summary>
    public static TheoryData<string, string, string> UnreadableBodies() => new()
    {
        // label, content type, body
        { "utf-7 form", "application/x-www-form-urlencoded; charset=utf-7", "owner={owner}&track=0&timerecord=4000&feverreward=0&star=3" },
        { "truncated multipart", "multipart/form-data; boundary=XyZ", "--XyZ\r\nContent-Disposition: form-data; name=\"owner\"\r\n\r\n{owner}\r\n--XyZ\r\nContent-Disposition: form-data; name=\"track\"\r\n\r\n0" },
        { "wrong boundary", "multipart/form-data; boundary=AAAA", "--BBBB\r\nContent-Disposition: form-data; name=\"owner\"\r\n\r\n{owner}\r\n--BBBB--\r\n" },
        { "multipart without boundary", "multipart/form-data", "--BBBB\r\nContent-Disposition: form-data; name=\"owner\"\r\n\r\n{owner}\r\n--BBBB--\r\n" },
        { "multipart part without name", "multipart/form-data; boundary=XyZ", "--XyZ\r\nContent-Type: text/plain\r\n\r\n{owner}\r\n--XyZ--\r\n" },
    };

    /// <summary>
    /// Either 400 or 415 is accepted, since an unreadable body can be refused for its content or
    /// for its declared type.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableBodies))]
    public async Task BodiesThatCannotBeReadAsAFormGetAClientErrorAndChangeNothing(string label, string contentType, string body)
    {
        await using var s = await TestServer.StartAsync("sqlite", pg);
        var (id, token, before) = await s.LoginAsync("dev", "player12345");
        using var http = new HttpClient();
        // ByteArrayContent adds no Content-Type of its own, so the row's header is the only one
        // sent.
        using var req = new HttpRequestMessage(HttpMethod.Post, Requests.Url(s.Handle.BaseAddress, Requests.StageClear))
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body.Replace(Owner, id.ToString()))),
        };
        // Added without validation so that the header goes out as written in the row, even where a
        // typed header would be checked or rewritten.
        req.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        var res = await http.SendAsync(req);
        Assert.True((int)res.StatusCode is 400 or 415, $"{label}: got {(int)res.StatusCode}");
        Assert.Equal("", await res.Content.ReadAsStringAsync());
        var after = (await s.LoginAsync("dev")).Data;
        Assert.Equal(WireJson.Write(before.mission), WireJson.Write(after.mission));
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task OversizedBodiesAndNonFormsAreRefused(string engine)
    {
        // The limit is lowered to 4096 bytes so that a small body can exceed it.
        await using var s = await TestServer.StartAsync(engine, pg, o => o.MaxBodyBytes = 4096);
        var (id, token, _) = await s.LoginAsync("dev");
        // The 8000 characters of playdata alone pass the 4096-byte limit. The other fields are
        // well formed, so size is what gets this request refused.
        var big = await s.PostAsync(Requests.UpdateGameRecord,
            [("owner", id.ToString()), ("track", "0"), ("timerecord", "4000"), ("side", "0"), ("playdata", new string('A', 8000)), ("carid", "6"), ("version", "1")], token);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.Status);
        Assert.Equal("", big.Body);

        // These two requests carry no token. The first is refused for its JSON content type and
        // the second for using GET.
        using var http = new HttpClient();
        var json = await http.PostAsync(Requests.Url(s.Handle.BaseAddress, Requests.Stat), new StringContent("{}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.StatusCode);
        var get = await http.GetAsync(Requests.Url(s.Handle.BaseAddress, Requests.Stat));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
        // The server must still answer normally after the refusals. GetStringAsync throws on an
        // error status, so this also checks for success.
        var health = await http.GetStringAsync(s.Handle.Address + "/health");
        Assert.Contains("\"status\":\"ok\"", health);
    }
}
