using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>Tells the player once, when the lobby shows, that the settings cannot be saved (the store keeps them in memory and the game plays on).</summary>
public partial class GameMain
{
    bool m_SettingsNoticeShown;

    /// <summary>Shows the notice if the store could not write and it was not shown yet; <paramref name="then"/> runs after it is confirmed, or at once.</summary>
    public void TellIfSettingsCannotBeSaved(Action then)
    {
        var screens = UI.SPManager.Instance;
        if (m_SettingsNoticeShown || RuntimeStorage.Current.Prefs.SaveProblem == null || screens == null)
        {
            then();
            return;
        }
        m_SettingsNoticeShown = true;
        // One message box at a time: what the lobby opens next waits for the OK.
        screens.Open(UI.ScreenNames.PopupConfirm, UI.PopupConfirmData.Ok(PrefStore.CannotSaveMessage, then));
    }
}
