using Ghostlane.Platform;
using Ghostlane.Tracks;
using Ghostlane.UI;

namespace Ghostlane.Race;

/// <summary>
/// The lobby's backdrop: at start-up a shipped picture of the last course, blurred once, stands behind the lobby while
/// the course loads; after a race the live course shows through the lobby camera, blurred each frame.
/// </summary>
public partial class GameMain
{
    /// <summary>The shipped picture of a course (by its server track id) with the car on <paramref name="lane"/>.</summary>
    public static string LobbyPictureName(int serverTrackId, int lane) => $"stage_{serverTrackId}_{lane}.jpg";

    /// <summary>The lane the start-up drew for the lobby picture (−1 before).</summary>
    public int m_LobbyLane = -1;

    partial void ShowLobbyPicture(ref IEnumerator<object?>? steps) => steps = LobbyPicture();

    private IEnumerator<object?> LobbyPicture()
    {
        m_LobbyLane = Rng.Range(0, 100) > 49 ? 1 : 0;
        var course = GetCourse(GetLastTrack());
        // Without a renderer there is nothing to blur with; a missing picture leaves the live course behind the lobby.
        if (course == null || m_LobbyBackground == null || !Graphics.SupportsRenderTextures) yield break;
        var name = LobbyPictureName(course.id, m_LobbyLane);
        var picture = ShippedPicture.Load(name);
        if (picture == null) yield break;
        yield return null;
        var blurred = GaussianBlur.BlurPicture(picture);
        var image = m_LobbyBackground.GetComponent<Image>();
        if (image != null)
        {
            image.Texture = ShippedPicture.ToInterface(blurred);
            image.Color = Color.White;
            m_LobbyBackground.SetActive(true);
            Log.Info($"lobby background: {name} blurred to {blurred.Width}x{blurred.Height}");
        }
        blurred.Destroy();
        picture.Destroy();
        yield return null;
    }

    /// <summary>The lobby camera's blur: on behind the lobby after a race (and at start-up without a picture), off for the race.</summary>
    partial void SetLobbyBlur(bool enabled)
    {
        var camera = Objects.FindComponent<ChaseCamera>()?.GetComponent<Camera>();
        if (camera == null) return;
        var blur = camera.GetComponent<GaussianBlur>();
        if (blur == null)
        {
            if (!enabled) return;
            blur = camera.SceneObject.AddComponent<GaussianBlur>();
        }
        blur.Enabled = enabled;
    }
}
