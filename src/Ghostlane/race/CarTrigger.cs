using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>
/// The car-contact rule on a car's trigger volume: a touch with the other car blinks, and a touch that lasts 0.125 s
/// of physics steps pushes both cars off the rail.
/// </summary>
public class CarTrigger : Behaviour
{
    /// <summary>Contact time that crashes both cars.</summary>
    public const float CrashTime = 0.125f;

    public Car? m_Car;
    public float m_Timer;

    // One count per physics step, however many colliders of the two cars overlap.
    [NonSerialized] private long m_LastStep = -2;

    public override void OnCreate()
    {
        m_Car ??= SceneObject.GetComponentInParent<Car>(includeInactive: true);
    }

    public override void OnTriggerEnter(Collider other)
    {
        Car? car = m_Car;
        Car? otherCar = OtherCar(other);
        if (car is null || otherCar is null) return;
        long step = CurrentStep();
        bool touching = m_LastStep >= step - 1;
        m_LastStep = step;
        if (touching) return;
        if (!Counts(car, otherCar)) return;
        m_Timer = 0f;
        car.SetBlink(true);
    }

    public override void OnTriggerStay(Collider other)
    {
        Car? car = m_Car;
        Car? otherCar = OtherCar(other);
        if (car is null || otherCar is null) return;
        long step = CurrentStep();
        if (m_LastStep == step) return;
        m_LastStep = step;
        if (!Counts(car, otherCar) || (car.m_Ghost && car.IsFinish())) return;
        m_Timer += Clock.FixedDeltaTime;
        if (m_Timer < CrashTime - 1e-5f) return;
        var here = Transform.Position;
        var there = otherCar.Transform.Position;
        var myVelocity = car.Velocity;
        var theirVelocity = otherCar.Velocity;
        otherCar.Push(there - here + myVelocity);
        car.Push(here - there + theirVelocity);
    }

    private Car? OtherCar(Collider other)
    {
        Car? c = other.Object.GetComponentInParent<Car>(includeInactive: true);
        return c == m_Car ? null : c;
    }

    // A finished ghost never causes a crash; contact counts only while this car drives in a running race.
    private static bool Counts(Car car, Car otherCar) =>
        car.IsDrive() && (car.m_Race?.IsPlaying ?? false) && !(otherCar.m_Ghost && otherCar.IsFinish());

    private long CurrentStep() => PhysicsWorld.Of(SceneObject)?.StepCount ?? 0;
}
