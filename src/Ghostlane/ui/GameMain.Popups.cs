using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>What the popups ask of the controller: the end of the introduction, the daily reward, the store page, the pending continue, a fixed quality.</summary>
public partial class GameMain
{
    /// <summary>Called when the tutorial popup is confirmed: a newcomer's completion is logged, then the daily reward may open.</summary>
    public void TutorialComplete()
    {
        var records = 0;
        foreach (var r in m_TrackRecord)
            if (r > 0) records++;
        if (records <= 1) LogCompletedTutorialEvent("tutorial", false);
        CheckAttendance();
    }

    /// <summary>A quality level the player fixed in the options (0..4), or −1 to let the frame rate decide.</summary>
    public int m_FixedQuality = -1;

    /// <summary>A continue has been asked for from the result popup and its outcome has not arrived.</summary>
    public bool m_ContinueGamePending;

    partial void OpenDailyReward() => Screens?.Open("PopupDailyReward");

    /// <summary>The store's page for this game; the package id goes in its query as "id".</summary>
    public string m_StoreAddress = "https://store.ghostlane.example/app";
    public string m_PackageId = "com.ghostlane.game";

    public void OpenStorePage() => Device.OpenUrl(m_StoreAddress + "?id=" + Uri.EscapeDataString(m_PackageId));
}
