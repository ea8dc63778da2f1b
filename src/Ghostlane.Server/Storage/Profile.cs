using Ghostlane.Protocol.Wire;

namespace Ghostlane.Server.Storage;

/// <summary>What a login reply carries besides the account: missions, owned cars, stage records and challenge clears.</summary>
public sealed record Profile(MissionData Mission, int[] Cars, StageRecord[] Records, ChallengeClear[] Clears);
