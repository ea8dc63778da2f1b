using Ghostlane.Protocol.Wire;

namespace Ghostlane.Server.Storage;

/// <summary>What a stage clear did: the mission record after it, the gold paid, and whether it came too soon to be paid.</summary>
public sealed record ClearOutcome(MissionData Mission, int Paid, bool TooSoon);
