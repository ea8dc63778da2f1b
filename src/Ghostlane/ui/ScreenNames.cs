/*
 * Gives the code one spelling for the names by which screens and popups are opened, so a caller
 * such as a challenge slot passes a constant to SPManager instead of a literal. The same constants
 * are gathered in one array for code that needs to go through them all.
 */
namespace Ghostlane.UI;

/// <summary>The fixed names of every screen and popup.</summary>
public static class ScreenNames
{
    public const string SceneLobby = "SceneLobby";
    public const string SceneStage = "SceneStage";
    public const string SceneCar = "SceneCar";
    public const string SceneChallenge = "SceneChallenge";
    public const string SceneOption = "SceneOption";
    public const string SceneIngame = "SceneIngame";
    public const string PopupResult = "PopupResult";
    public const string PopupPause = "PopupPause";
    public const string PopupConfirm = "PopupConfirm";
    public const string PopupRanking = "PopupRanking";
    public const string PopupDailyReward = "PopupDailyReward";
    public const string PopupLanguage = "PopupLanguage";
    public const string PopupMissionComplete = "PopupMissionComplete";
    public const string PopupNickname = "PopupNickname";
    public const string PopupTutorial = "PopupTutorial";

    /// <summary>
    /// Nothing derives this list from the constants, so a new name must be added in both places.
    /// Only the reference is readonly; callers must not write to the elements.
    /// </summary>
    public static readonly string[] All =
    [
        SceneLobby, SceneStage, SceneCar, SceneChallenge, SceneOption, SceneIngame, PopupResult, PopupPause, PopupConfirm,
        PopupRanking, PopupDailyReward, PopupLanguage, PopupMissionComplete, PopupNickname, PopupTutorial,
    ];
}
