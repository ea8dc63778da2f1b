/*
 * Opens the options screen offline with the stored sign-in flag off or on, and checks which half
 * of the sign-in row shows and what a click does.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.UI;

namespace Ghostlane.Tests.Services;

public class SignInRowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOptionsSignInRowOffersTheSignInOrShowsTheSignedInState(bool signedIn)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1, RethrowHookErrors = true });
        var main = MainScene.Build(host.Runtime, new Ghostlane.GameOptions { Headless = true, Offline = true });
        host.RunFrames(3);
        // Stored before the screen opens, since the row is checked straight after opening, with no
        // frame in between.
        LocalPrefs.SetInt("sociallogin", signedIn ? 1 : 0);
        var screens = SPManager.Instance!;
        screens.Open(ScreenNames.SceneOption);
        var option = screens.GetScene<SceneOption>()!;
        var offer = option.Part("Panel/List/Content/SignIn/Action")!;
        var done = option.Part("Panel/List/Content/SignIn/Done")!;
        Assert.Equal(!signedIn, offer.ActiveSelf);
        Assert.Equal(signedIn, done.ActiveSelf);

        // Taken as a baseline, so attempts made during start-up do not count towards the click.
        var before = host.Runtime.Identity.Attempts;
        option.ClickSignIn();
        // Five seconds at 0.1 s a frame is about 50 frames, enough to outlast the three seconds a
        // failed sign-in takes at least.
        host.RunFor(5);
        // Signed out, the row starts an attempt; without an identity setting the player hears it failed.
        Assert.Equal(signedIn ? before : before + 1, host.Runtime.Identity.Attempts);
        if (!signedIn) Assert.True(screens.IsActive(ScreenNames.PopupConfirm));
    }
}
