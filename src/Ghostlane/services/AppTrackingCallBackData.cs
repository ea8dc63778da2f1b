namespace Ghostlane.Services;

/// <summary>The status as the system reports it back: a JSON object with one member.</summary>
public sealed class AppTrackingCallBackData
{
    public int statusCode;
}
