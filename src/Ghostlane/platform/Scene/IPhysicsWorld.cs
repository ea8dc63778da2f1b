namespace Ghostlane.Platform;

/// <summary>The simulation the runtime advances once per fixed step, after the behaviours' physics-step hooks.</summary>
public interface IPhysicsWorld
{
    /// <summary>Simulates <paramref name="dt"/> seconds, sends trigger notices and writes poses back to objects.</summary>
    void Step(float dt);
}
