using Ghostlane.Race;

namespace Ghostlane.Tracks;

/// <summary>What the race scene asks of the game controller when it lines up a race: clearing, making and ghosting cars.</summary>
public interface IRaceCars
{
    /// <summary>Destroys the player's car and the ghost car of the last race.</summary>
    void DestroyCar();

    Car? CreateCar(int carid, bool ai, int maxspeed, int accel, int grip, int brake, int weight, int trackindex, float startposition, bool ghost, string nickname, bool createhud);

    /// <summary>The ghost of course <paramref name="stageid"/> on lane <paramref name="side"/>, from the replay the controller holds.</summary>
    void CreateGhostCar(int stageid, int side, float startposition);

    /// <summary>Laps of the race being prepared.</summary>
    int GetMaxLap();
}
