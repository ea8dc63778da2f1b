/*
 * Implements the hooks through which the race flow reaches its screens; GameResult, for one, reads
 * back whether a popup took its result.
 */
using Ghostlane.UI;

namespace Ghostlane.Race;

// The race flow's screens, opened by their names through the screen manager with the data each expects.
public partial class GameMain
{
    SPManager? ScreenManager => Screens as SPManager;

    partial void OpenResultPopup(PopupResultData data, ref bool shown)
    {
        var sp = ScreenManager;
        if (sp?.GetScene("PopupResult") == null)
            return;
        sp.Open("PopupResult", data);
        // While this is false, GameResult itself stores the record of a clear outside challenge
        // mode.
        shown = sp.IsActive("PopupResult");
    }

    partial void CancelPendingContinue(bool challenge)
    {
        if (!challenge)
            m_ContinueGamePending = false;
    }

    partial void OpenGarage()
    {
        int car = m_GarageSelectCarId >= 0 ? m_GarageSelectCarId : m_SelectCarId;
        // A garage choice serves one opening; at -1 the next falls back to m_SelectCarId.
        m_GarageSelectCarId = -1;
        if (ScreenManager is { } sp)
            sp.Open("SceneCar", new SceneCarData(car, false));
        else
            Screens?.Open("SceneCar");
    }
}
