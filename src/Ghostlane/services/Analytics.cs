using Ghostlane.Platform;

namespace Ghostlane.Services;

/// <summary>The two analytics channels of the game: the social platform's app events and the analytics service's events.</summary>
public static class Analytics
{
    public const string SocialService = "social";
    public const string AnalyticsService = "analytics";

    // The names that stand for the outside services' predefined events and parameters.
    public const string LevelAchieved = "level_achieved";
    public const string TutorialCompleted = "tutorial_completed";
    public const string LevelUp = "level_up";
    public const string Login = "login";
    public const string AppActivated = "app_activated";
    public const string LevelParameter = "level";
    public const string ContentIdParameter = "content_id";
    public const string SuccessParameter = "success";

    public static void Social(string name, params KeyValuePair<string, object>[] parameters) => Write(SocialService, name, parameters);

    public static void Service(string name, params KeyValuePair<string, object>[] parameters) => Write(AnalyticsService, name, parameters);

    public static KeyValuePair<string, object> P(string key, object value) => new(key, value);

    private static void Write(string service, string name, KeyValuePair<string, object>[] parameters)
    {
        var rt = GameRuntime.Current;
        if (rt == null) return;
        rt.Analytics.Folder ??= StorageFolders.Current.Persistent;
        rt.Analytics.Write(service, name, parameters, DateTime.UtcNow);
    }
}
