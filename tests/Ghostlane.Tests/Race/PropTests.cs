using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tools.DriverBot;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Race;

public class PropTests
{
    private static (HeadlessHost Host, Car Car, SceneObject Prop) CarAndPropAhead(bool ghost)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        Track track = HeadlessRace.LoadCourse(host, "course_01");
        Car car = HeadlessRace.MakeCar(track, new RaceRecorder(), 1, CourseInfo.Read("course_01"), CarStats.For("course_01"), ai: ghost, start: 60f);
        car.UpdateLeverPosition(0.5f);
        var prop = new SceneObject("Cone");
        prop.SetActive(false);
        prop.Transform.Position = track.GetPosition(car.Position + 20f, 1) + new Vector3(0.4f, 0f, 0f);
        prop.AddComponent<Rigidbody>();
        var box = prop.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 0.8f, 0.6f);
        box.Center = new Vector3(0f, 0.4f, 0f);
        prop.AddComponent<ColliderTrigger>();
        prop.SetActive(true);
        return (host, car, prop);
    }

    [Theory]
    [InlineData(false)]  // the player's car
    [InlineData(true)]   // a puppet car knocks props the same way
    public void ACarKnocksAPropAwayAndItTurnsSolidAndLoose(bool puppet)
    {
        var (host, car, prop) = CarAndPropAhead(puppet);
        using (host)
        {
            var rb = prop.GetComponent<Rigidbody>()!;
            var box = prop.GetComponent<BoxCollider>()!;
            Assert.True(rb.IsKinematic && rb.UseGravity && box.IsTrigger);
            host.RunFrames(30);
            Assert.True(rb.IsKinematic, "knocked before the car came");

            // The car moves in the frame pass after the physics step that knocks the prop, so the car's place at
            // the hit is where it stood before that frame.
            Vector3 carAtHit = car.Transform.Position;
            Assert.True(host.RunUntil(() =>
            {
                if (!box.IsTrigger) return true;
                carAtHit = car.Transform.Position;
                return false;
            }, 3.0), "the car never reached the prop");
            Assert.False(rb.IsKinematic);
            // Knocked at 2 units per second straight away from the car, nothing of the step added or lost.
            Vector3 away = Vector3.Normalize(prop.Transform.Position - carAtHit);
            Assert.InRange(rb.Velocity.Length(), 1.99f, 2.01f);
            Assert.True(Vector3.Dot(Vector3.Normalize(rb.Velocity), away) > 0.999f, $"{rb.Velocity} against {away}");
            // Seen from above it leaves the car's side, whatever the car's speed.
            var flatAway = Vector2.Normalize(new Vector2(away.X, away.Z));
            var flatVelocity = Vector2.Normalize(new Vector2(rb.Velocity.X, rb.Velocity.Z));
            Assert.True(Vector2.Dot(flatVelocity, flatAway) > 0.99f, $"{rb.Velocity} against {away}");

            // Loose and solid, it comes down on the ground and stays on it; the car drives on untouched.
            Vector3 hitAt = prop.Transform.Position;
            host.RunFrames(120);
            Assert.True(Vector3.Distance(hitAt, prop.Transform.Position) > 0.05f, "the prop never moved");
            Assert.InRange(box.WorldBox.MinY, -0.08f, 0.3f);
            Assert.True(car.IsDrive());
        }
    }
}
