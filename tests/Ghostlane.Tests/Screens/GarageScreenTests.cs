/*
 * Opens the garage on a screen rig and checks what it shows: the car on its turning stand, the
 * selection and price, the opening tab, and the screen that follows on closing. Each test opens
 * the scene with a SceneCarData holding a car id and a flag for having come from the result. The
 * stand has its own root, camera and model, so it is checked separately from the interface,
 * including after the course beside it has been replaced.
 */
using Ghostlane.Platform;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class GarageScreenTests
{
    [Fact]
    public void TheShownCarTurnsOnItsStandSeenThroughTheLayoutRectangle()
    {
        using var f = new ScreenRigFixture(ScreenNames.SceneCar);
        f.Manager.Open(ScreenNames.SceneCar, new SceneCarData(2, false));
        f.Host.RunFrames(3);
        var stand = f.Screen<SceneCar>().m_Stand!;
        Assert.True(stand.m_Root!.ActiveInHierarchy);
        Assert.True(stand.m_Camera!.IsActiveAndEnabled);
        // The rectangle is in fractions of the window. A camera drawing over the whole window
        // would have height 1 and fail the second range.
        var v = stand.m_Camera.ViewportRect;
        Assert.InRange(v.Width, 0.5f, 1f);
        Assert.InRange(v.Height, 0.1f, 0.4f);
        Assert.InRange(v.Y, 0.4f, 0.9f);
        Assert.Equal("car_02", stand.m_Model!.Name);
        // Only a change of angle is checked, so neither the speed nor the direction of the turn is
        // fixed here.
        var yaw = stand.m_Turntable!.Transform.LocalEulerAngles.Y;
        f.Host.RunFor(0.5);
        Assert.NotEqual(yaw, stand.m_Turntable.Transform.LocalEulerAngles.Y);
        f.Manager.Close(ScreenNames.SceneCar);
        // Closing the garage must also switch off the stand.
        Assert.False(stand.m_Root.ActiveInHierarchy);
    }

    [Fact]
    public void TheStandOutlivesTheCourseItWasBuiltBesideSoTheGarageFromALaterResultShowsItsCar()
    {
        // Registers a course holding a single named object, then loads it and waits up to five
        // seconds. That object's name lets the test see later whether the course is still there.
        static void Load(HeadlessHost host, string name)
        {
            host.Runtime.Scenes.Register(name, s => s.CreateObject("Track " + name));
            var load = host.Runtime.Scenes.LoadAsync(name, holdActivation: false);
            Assert.True(host.RunUntil(() => load.IsDone, 5.0), $"{name} did not load");
        }
        // The lobby's backdrop course is loaded when the garage is built...
        using var f = new ScreenRigFixture(h => Load(h, "course_a"), ScreenNames.SceneCar, ScreenNames.PopupResult);
        // The interface outlives every course, as the game keeps it.
        foreach (var o in new[] { f.Rig.Canvas, f.Rig.Manager.SceneObject, f.Rig.Main.SceneObject }) Objects.KeepAcrossLoads(o);
        f.Manager.Open(ScreenNames.SceneCar, new SceneCarData(2, false));
        f.Host.RunFrames(2);
        // The same reference is used after the second load, so the checks there are about this
        // stand and not a newly built one.
        var stand = f.Screen<SceneCar>().m_Stand!;
        Assert.Equal("car_02", stand.m_Model!.Name);
        f.Manager.Close(ScreenNames.SceneCar);
        // ...and a race on another course replaces it before the result opens the garage again.
        Load(f.Host, "course_b");
        // Proves that the first course is really gone; otherwise the stand's survival would show
        // nothing.
        Assert.Null(Objects.Find("Track course_a"));
        f.Manager.Open(ScreenNames.SceneCar, new SceneCarData(1, true));
        f.Host.RunFrames(2);
        // Holding a reference does not prove that the object still lives in the scene, so Objects
        // is asked.
        Assert.True(Objects.Exists(stand.m_Root!), "the stand went with the course it was built beside");
        Assert.True(stand.m_Root.ActiveInHierarchy);
        Assert.True(stand.m_Camera!.IsActiveAndEnabled);
        Assert.Equal("car_01", stand.m_Model!.Name);
        Assert.True(stand.m_Model.ActiveInHierarchy);
    }

    [Fact]
    public void SelectingALockedCarShowsItButKeepsTheRacingCar()
    {
        using var f = new ScreenRigFixture(ScreenNames.SceneCar);
        f.Manager.Open(ScreenNames.SceneCar, new SceneCarData(2, false));
        f.Host.RunFrames(2);
        var garage = f.Screen<SceneCar>();
        garage.m_CurrentList[3].m_LockButton!.OnSubmit();
        Assert.Equal(3, garage.SelectCarId);
        // The garage keeps its own selection apart from the racing car: pressing the lock moves
        // the first to car 3 and leaves the second at car 2.
        Assert.Equal(2, f.Rig.Main.SelectCarId);
        Assert.True(garage.m_Unlock!.ActiveSelf);
        Assert.True(garage.m_GoldBuy!.ActiveSelf);
        Assert.Equal("1500", garage.m_Price!.Text);
        // 2 350 gold is enough for the 1 500 price: the unlock button shows.
        Assert.True(garage.m_UnlockButton!.ActiveSelf);
        Assert.False(garage.m_Stand!.m_ShownOwned);
        // Car 1 is owned, so selecting it also makes it the racing car and puts the unlock panel
        // away.
        garage.m_CurrentList[1].m_SelectButton!.OnSubmit();
        Assert.Equal(1, f.Rig.Main.SelectCarId);
        Assert.False(garage.m_Unlock.ActiveSelf);
        // 1 + 9 × (30 − 20) / 60 = 2.5, truncated to 2.
        Assert.Equal(": 2", garage.m_DescValue[0]!.Text); // speed 30 on 20..80
    }

    [Theory]
    [InlineData(2, 1, 11)]   // tab 1: cars of group 1, the owned-only cars not owned
    [InlineData(15, 2, 10)]  // tab 2
    [InlineData(22, 1, 12)]  // a group-11 car opens tab 1, and once owned it is listed there
    public void TheGarageOpensOnTheShownCarsTab(int car, int tab, int listed)
    {
        using var f = new ScreenRigFixture(ScreenNames.SceneCar);
        // Ownership is set before the scene opens, so that both the list and the collection count
        // include the car.
        if (car == 22) f.Rig.Main.m_HaveCar.Add(22);
        f.Manager.Open(ScreenNames.SceneCar, new SceneCarData(car, false));
        f.Host.RunFrames(2);
        var garage = f.Screen<SceneCar>();
        Assert.Equal(tab, garage.m_Tab);
        Assert.Equal(listed, garage.m_CurrentList.Count);
        // Tabs count from 1 and the arrays from 0, so tab 2 is index 1. The open tab shows its
        // selected look and hides its plain button.
        Assert.True(garage.m_TabButtonSelect[tab - 1]!.ActiveSelf);
        Assert.False(garage.m_TabButton[tab - 1]!.ActiveSelf);
        // Owning car 22 raises the first number only; the total already includes it.
        Assert.Equal(car == 22 ? "Collected 5/23" : "Collected 4/23", garage.m_CollectLabel!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingTheGarageReturnsToTheResultWhenOpenedFromItOtherwiseToTheLobby(bool fromResult)
    {
        using var f = new ScreenRigFixture(ScreenNames.SceneCar, ScreenNames.PopupResult);
        // The result must be open before the garage, so that there is a screen to come back to.
        if (fromResult) f.Manager.Open(ScreenNames.PopupResult, new Ghostlane.Race.PopupResultData { type = 0, time = 40f, star = 1 });
        f.Manager.Open(ScreenNames.SceneCar, new SceneCarData(6, fromResult));
        f.Back();
        Assert.False(f.Manager.IsActive(ScreenNames.SceneCar));
        // The flag is the expected value here and its opposite below, so exactly one of the result
        // and the lobby may be active.
        Assert.Equal(fromResult, f.Manager.IsActive(ScreenNames.PopupResult));
        Assert.Equal(!fromResult, f.Manager.IsActive(ScreenNames.SceneLobby));
    }
}
