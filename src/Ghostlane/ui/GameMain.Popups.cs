using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>What the popups ask of the controller: the daily reward, the result, the garage, the store page, the pending continue, a fixed quality.</summary>
public partial class GameMain
{
    /// <summary>A quality level the player fixed in the options (0..4), or −1 to let the frame rate decide.</summary>
    public int m_FixedQuality = -1;

    /// <summary>A continue has been asked for from the result popup and its outcome has not arrived.</summary>
    public bool m_ContinueGamePending;

    partial void OpenDailyReward() => Screens?.Open("PopupDailyReward");

    partial void OpenResultPopup(PopupResultData data, ref bool shown)
    {
        var screens = UI.SPManager.Instance;
        if (screens == null) return;
        screens.Open(UI.ScreenNames.PopupResult, data);
        shown = screens.IsActive(UI.ScreenNames.PopupResult);
    }

    partial void OpenGarage()
    {
        var car = m_GarageSelectCarId > 0 ? m_GarageSelectCarId : SelectCarId;
        m_GarageSelectCarId = -1;
        UI.SPManager.Instance?.Open(UI.ScreenNames.SceneCar, new UI.SceneCarData(car, false));
    }

    partial void CancelPendingContinue(bool challenge) => m_ContinueGamePending = false;

    partial void NotifyCarUnlocked()
    {
        var screens = UI.SPManager.Instance;
        if (screens != null && screens.IsActive(UI.ScreenNames.SceneCar)) screens.GetScene<UI.SceneCar>()?.BuyResult();
    }

    /// <summary>1: a message whose OK opens the store; 2: a question whose Yes does.</summary>
    partial void ShowUpdatePrompt(int marketupdate)
    {
        var text = Data.StringUtil.GetIngameText("text_updateapp");
        var data = marketupdate == 1 ? UI.PopupConfirmData.Ok(text, OpenStorePage) : UI.PopupConfirmData.YesNo(text, OpenStorePage);
        UI.SPManager.Instance?.Open(UI.ScreenNames.PopupConfirm, data);
    }

    /// <summary>The store's page for this game; the package id goes in its query as "id".</summary>
    public string m_StoreAddress = "https://store.ghostlane.example/app";
    public string m_PackageId = "com.ghostlane.game";

    public void OpenStorePage() => Device.OpenUrl(m_StoreAddress + "?id=" + Uri.EscapeDataString(m_PackageId));
}
