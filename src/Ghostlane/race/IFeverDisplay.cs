using System.Numerics;

namespace Ghostlane.Race;

/// <summary>The gold bursts shown when the player's car earns a fever.</summary>
public interface IFeverDisplay
{
    /// <summary>Shows the next burst at a world position.</summary>
    void UpdateFx(Vector3 position);

    /// <summary>Hides every burst.</summary>
    void ResetFx();
}
