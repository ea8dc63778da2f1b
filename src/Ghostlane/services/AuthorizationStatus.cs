namespace Ghostlane.Services;

/// <summary>The tracking permission's states.</summary>
public enum AuthorizationStatus
{
    notDetermined = 0,
    restricted = 1,
    denied = 2,
    authorized = 3,
}
