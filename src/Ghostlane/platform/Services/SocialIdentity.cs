namespace Ghostlane.Platform;

/// <summary>A signed-in games-services user: an id and a display name.</summary>
public sealed record SocialIdentity(string Id, string Name);
