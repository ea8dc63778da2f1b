using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.UI;

public partial class PopupResult
{
    /// <summary>The picture of the screen handed to the share sheet, in the app's temporary folder.</summary>
    public const string ShareFileName = "recentscreenshot.jpg";

    private Label? m_SharedText;

    private void LayoutShare()
    {
        Wire("Panel/Share", ClickShare);
        m_SharedText = Part<Label>("Panel/Shared");
        m_SharedText?.SceneObject.SetActive(false);
    }

    public void ClickShare()
    {
        if (Device.IsAuthoringEnvironment) return;
        PlaySound("UI_Common_Confirm");
        StartRoutine(ShareSteps());
    }

    /// <summary>At the end of the frame the screen is read, written as a JPEG and handed to the share sheet; a line says where it went.</summary>
    public IEnumerator<object?> ShareSteps()
    {
        m_SharedText?.SceneObject.SetActive(false);
        yield return Wait.EndOfFrame;
        var path = ScreenCapture.SaveJpeg(ShareFileName);
        if (path != null) Device.Share(path, "image/jpeg");
        if (m_SharedText == null) yield break;
        // On the desktop the share sheet is the clipboard and the file manager, so the player is told so.
        m_SharedText.Text = StringUtil.GetIngameText(path != null ? "ui_result_shared" : "ui_result_share_failed");
        m_SharedText.SceneObject.SetActive(true);
        yield return Wait.RealSeconds(4);
        m_SharedText.SceneObject.SetActive(false);
    }
}
