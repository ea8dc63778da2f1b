using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Race;

public partial class GameMain
{
    /// <summary>The built-in replay set; read from the shipped data on first use.</summary>
    public StoredReplayData? m_StoredReplayData;

    /// <summary>A built-in ghost for (server track id, lane, course version), drawn at random, or none.</summary>
    public ReplayData? GetReplayData(int track, int side, int version)
    {
        m_StoredReplayData ??= StoredReplayData.LoadShipped();
        return m_StoredReplayData.GetReplayData(track, side, version, n => Rng.Range(0, n));
    }
}
