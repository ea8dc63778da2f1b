/*
 * Follows social sign-in from the attempt to its effects on the login request, the stored
 * \"sociallogin\" flag and the objects that show the state. AddSignIn plants a sign-in component
 * and the identity the platform will answer with, and the tests then run the game's own routines
 * frame by frame. The flag and the attempt's outcome are separate inputs, and several tests set
 * them against each other.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Services;
using Ghostlane.Tests.Net;

namespace Ghostlane.Tests.Services;

public class SignInTests
{
    /// <summary>
    /// A null identity stands for an attempt that finds nobody. Call this before the game starts
    /// its sign-in, which uses both the identity and the component set here.
    /// </summary>
    static SocialLogin AddSignIn(AdsGame g, SocialIdentity? identity)
    {
        g.Host.Runtime.Identity.Configured = identity;
        var o = new SceneObject("SocialLogin");
        // Switched off before the component is added, so the component does not start by itself
        // ahead of the game's call.
        o.SetActive(false);
        var c = o.AddComponent<SocialLogin>();
        g.Main.m_SocialLogin = c;
        return c;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAttemptEndsWithTheSettingsIdentityOrWithoutOne(bool named)
    {
        using var g = new AdsGame();
        var c = AddSignIn(g, named ? new SocialIdentity("ghost-77", "Night Rider") : null);
        g.Main.EnableSocialLogin();
        Assert.False(c.IsInitialize);
        g.Run(1);
        // IsInitialize means the attempt is over, not that it succeeded: it turns true without an
        // identity too, and m_AuthSuccess tells the two apart.
        Assert.True(c.IsInitialize);
        Assert.Equal(named, c.m_AuthSuccess);
        Assert.Equal(named ? "ghost-77" : null, c.Id);
        Assert.Equal(named ? "Night Rider" : null, c.Nickname);
    }

    [Theory]
    [InlineData(1, true, "Night Rider", "ghost-77")]
    [InlineData(0, true, null, "")]   // sign-in off: a "player" name and no id
    [InlineData(1, false, null, "")]  // on, but the attempt found nobody
    public void TheLoginProposesTheSocialNameAndIdOnlyWhileSignedIn(int stored, bool named, string? name, string id)
    {
        var t = new ScriptedTransport("");
        // The transport is static, so the finally block clears it for later tests. The game is
        // declared inside the try and is therefore disposed first.
        Http.Transport = t;
        try
        {
            using var g = new AdsGame();
            g.Main.m_WebAddress = "http://127.0.0.1:9/base";
            AddSignIn(g, named ? new SocialIdentity("ghost-77", "Night Rider") : null);
            g.Main.EnableSocialLogin();
            g.Run(1);
            LocalPrefs.SetInt("sociallogin", stored);
            g.Finish(g.Start(g.Main.SendLoginAccount("dev")));
            // Exactly one request may go out, and ToDictionary throws if a field name is sent
            // twice.
            var fields = Assert.Single(t.Sent).Fields.ToDictionary(f => f.Key, f => f.Value);
            // In the second row the attempt finds ghost-77 but the stored flag is 0, so the id
            // sent is empty: both conditions must hold.
            Assert.Equal(id, fields["socialid"]);
            // Without a social name the nickname is \"player\" and a number from 10000 to 89999.
            if (name != null) Assert.Equal(name, fields["nickname"]);
            else Assert.Matches("^player[1-8][0-9]{4}$", fields["nickname"]);
        }
        finally { Http.Transport = null!; }
    }

    [Fact]
    public void AStartWhoseSignInNoLongerYieldsAnIdTurnsSocialSignInOff()
    {
        using var g = new AdsGame();
        AddSignIn(g, null);
        var offer = new SceneObject("SignInOffer");
        var signedIn = new SceneObject("SignedIn");
        g.Main.m_SocialLoginObjects.Add(offer);
        g.Main.m_SocialLoginInvertObjects.Add(signedIn);
        // The flag says signed in while the identity is null, which is the contradiction the start
        // has to settle.
        LocalPrefs.SetInt("sociallogin", 1);
        g.Main.EnableSocialLogin();
        var wait = g.Start(g.Main.WaitSocialStart());
        g.Host.RunUntil(() => wait.IsDone, 10);
        // The default is 1, so a missing key would fail: the start must have written the 0.
        Assert.Equal(0, LocalPrefs.GetInt("sociallogin", 1));
        Assert.True(offer.ActiveSelf);
        Assert.False(signedIn.ActiveSelf);
    }

    [Fact]
    public void AFailedSignInTellsThePlayerAfterAtLeastThreeSeconds()
    {
        using var g = new AdsGame();
        AddSignIn(g, null);
        var start = g.Now;
        var r = g.Start(g.Main.SocialLogin());
        g.Host.RunUntil(() => r.IsDone, 30);
        Assert.Null(r.Fault);
        // Measured on the game's clock, from before the routine starts to the end of the run.
        Assert.True(g.Now - start >= 3.0);
        Assert.Contains(g.Host.Runtime.Logs.Lines, l => l.Text == "message: " + StringUtil.GetIngameText("sociallogin_fail"));
        Assert.Equal(0, LocalPrefs.GetInt("sociallogin", 0));
    }
}
