/*
 * Shows and changes the player's settings, which live in two places. Music, sound, vibration,
 * lever side and sign-in go through GameMain, while the desktop settings go through LocalPrefs and
 * DesktopOptions. OnLayout must run first: it finds the rows, wires them and applies the stored
 * desktop settings. A desktop change is stored, then applied, then redrawn by DrawDesktop, which
 * reads everything back from the store. The throttle key is the exception in timing, as a routine
 * waits over several frames for the key press.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>
/// The options: music, sound, vibration, lever side, language, support and version, and what a desktop player expects
/// beside them (volumes, window, vertical sync, quality, interface size, throttle key, camera, ghost), each stored and
/// applied at once.
/// </summary>
public partial class SceneOption : SPController
{
    /// <summary>The support desk's page; the query is appended by <see cref="SupportUrl"/>.</summary>
    public string m_SupportAddress = "https://support.ghostlane.example/ask";

    public Label? m_Version, m_Language;
    /// <summary>
    /// Each pair holds two pictures of one row, of which Show lights one. For music, sound and
    /// vibration, index 0 is the zero value; for the lever, index 0 is the left side.
    /// </summary>
    public readonly SceneObject?[] m_Music = new SceneObject?[2], m_Sound = new SceneObject?[2], m_Vibration = new SceneObject?[2], m_ControllerType = new SceneObject?[2];
    public readonly SceneObject?[] m_VSync = new SceneObject?[2];
    public Slider? m_MusicVolume, m_SoundVolume;
    public ScrollList? m_List;
    public Label? m_MusicVolumeValue, m_SoundVolumeValue, m_DisplayValue, m_QualityValue, m_ScaleValue, m_ThrottleValue, m_CameraValue, m_GhostValue;
    /// <summary>
    /// True while DrawDesktop moves the sliders. The ValueChanged handlers then do nothing, so
    /// drawing a stored volume neither writes it back nor starts another draw.
    /// </summary>
    private bool m_Drawing;

    public override void OnLayout()
    {
        const string list = "Panel/List/Content/";
        for (var i = 0; i < 2; i++)
        {
            m_Music[i] = Part(list + "Music/Toggle/State" + i);
            m_Sound[i] = Part(list + "Sound/Toggle/State" + i);
            m_Vibration[i] = Part(list + "Vibration/Toggle/State" + i);
            m_VSync[i] = Part(list + "VSync/Toggle/State" + i);
        }
        // Picture index and lever type run opposite ways: the left picture is index 0, but the
        // left button sends type 1. SetControllerType does the crossing, so change these lines and
        // that method together.
        m_ControllerType[0] = Part(list + "Controller/Left/On");
        m_ControllerType[1] = Part(list + "Controller/Right/On");
        Wire(list + "Music", ClickMusic);
        Wire(list + "Sound", ClickSound);
        Wire(list + "Vibration", ClickVibration);
        Wire(list + "Controller/Right", () => ClickControllerType(0));
        Wire(list + "Controller/Left", () => ClickControllerType(1));
        Wire(list + "Language", ClickLanguage);
        Wire(list + "Support", ClickSupport);
        Wire(list + "SignIn", ClickSignIn);
        m_SignInOffer = Part(list + "SignIn/Action");
        m_SignedIn = Part(list + "SignIn/Done");
        Wire("Panel/Header/Close", ClickClose);
        m_Language = Part<Label>(list + "Language/Value");
        m_Version = Part<Label>(list + "Version/Value");

        m_List = Part<ScrollList>("Panel/List");
        m_MusicVolume = Part<Slider>(list + "MusicVolume/Slider");
        m_SoundVolume = Part<Slider>(list + "SoundVolume/Slider");
        m_MusicVolumeValue = Part<Label>(list + "MusicVolume/Value");
        m_SoundVolumeValue = Part<Label>(list + "SoundVolume/Value");
        if (m_MusicVolume != null) m_MusicVolume.ValueChanged += v => { if (!m_Drawing) SetVolume(DesktopOptions.MusicVolumeKey, v); };
        if (m_SoundVolume != null) m_SoundVolume.ValueChanged += v => { if (!m_Drawing) SetVolume(DesktopOptions.SoundVolumeKey, v); };
        Cycler(list + "Display", -1, () => DesktopOptions.Cycle(DesktopOptions.FullScreenKey, -1));
        Cycler(list + "Display", 1, () => DesktopOptions.Cycle(DesktopOptions.FullScreenKey, 1));
        // A two-state row needs no Prev and Next buttons; a click anywhere on it steps forward.
        Wire(list + "VSync", () => { DesktopOptions.Cycle(DesktopOptions.VSyncKey, 1); Changed(); });
        Cycler(list + "Quality", -1, () => DesktopOptions.Cycle(DesktopOptions.QualityKey, -1));
        Cycler(list + "Quality", 1, () => DesktopOptions.Cycle(DesktopOptions.QualityKey, 1));
        Cycler(list + "Scale", -1, () => DesktopOptions.Cycle(DesktopOptions.ScaleKey, -1));
        Cycler(list + "Scale", 1, () => DesktopOptions.Cycle(DesktopOptions.ScaleKey, 1));
        Cycler(list + "Camera", -1, () => DesktopOptions.Cycle(DesktopOptions.CameraKey, -1));
        Cycler(list + "Camera", 1, () => DesktopOptions.Cycle(DesktopOptions.CameraKey, 1));
        Cycler(list + "Ghost", -1, () => DesktopOptions.Cycle(DesktopOptions.GhostKey, -1));
        Cycler(list + "Ghost", 1, () => DesktopOptions.Cycle(DesktopOptions.GhostKey, 1));
        Wire(list + "Throttle/Key", ClickThrottleKey);
        m_DisplayValue = Part<Label>(list + "Display/Value");
        m_QualityValue = Part<Label>(list + "Quality/Value");
        m_ScaleValue = Part<Label>(list + "Scale/Value");
        m_CameraValue = Part<Label>(list + "Camera/Value");
        m_GhostValue = Part<Label>(list + "Ghost/Value");
        m_ThrottleValue = Part<Label>(list + "Throttle/Key/Text");
        // The stored desktop settings hold from the start, not only once the options have been opened.
        DesktopOptions.ApplyAll(SceneObject.Runtime);
    }

    /// <summary>
    /// The step only picks which button is wired. The change action carries its own step, so the
    /// two must agree at each call. The action runs before Changed, so that applying and redrawing
    /// see the new setting.
    /// </summary>
    private void Cycler(string row, int step, Action change) => Wire(row + (step < 0 ? "/Prev" : "/Next"), () => { change(); Changed(); });

    private void Changed()
    {
        PlaySound("UI_Option_Button");
        DesktopOptions.ApplyAll(SceneObject.Runtime);
        DrawDesktop();
    }

    /// <summary>
    /// Runs for each slider movement by the player, so it applies the volumes alone and plays no
    /// click. The redraw updates the percentage beside the slider. OnDeactivate flushes the stored
    /// value.
    /// </summary>
    private void SetVolume(string key, float v)
    {
        LocalPrefs.SetFloat(key, v);
        DesktopOptions.ApplyVolumes();
        DrawDesktop();
    }

    public override void OnActivate()
    {
        // The back key does the same as the close button and returns to the lobby.
        SPManager.Instance?.AddBackButtonEvent(SceneName, ClickClose);
        // Each visit starts at the sound settings, not wherever the last one left the list.
        if (m_List != null) m_List.VerticalPosition = 1;
        if (m_Version != null) m_Version.Text = Device.AppVersion;
        var main = GameMain.Instance;
        if (main != null)
        {
            SetMusic(main.Music);
            SetSound(main.Sound);
            SetVibration(main.Vibration);
            SetControllerType(main.ControllerType);
            // The sign-in row shows the offer or the signed-in state, as the controller switches them.
            if (m_SignInOffer != null && !main.m_SocialLoginObjects.Contains(m_SignInOffer)) main.m_SocialLoginObjects.Add(m_SignInOffer);
            // OnActivate runs on every visit, so the check keeps the part from being listed again
            // each time.
            if (m_SignedIn != null && !main.m_SocialLoginInvertObjects.Contains(m_SignedIn)) main.m_SocialLoginInvertObjects.Add(m_SignedIn);
            // Called after both parts are in the controller's lists, so the switch can reach them
            // on the first visit too. A missing entry counts as 0, not signed in.
            main.SetSocialLogin(LocalPrefs.GetInt("sociallogin", 0) != 0);
        }
        DrawDesktop();
    }

    public override void OnDeactivate()
    {
        // Volumes are stored as floats, which the store only writes on its next flush: leaving the options is that flush,
        // so a crash or a kill later does not lose them.
        LocalPrefs.Save();
    }

    /// <summary>
    /// The language popup opens over this screen without closing it, so the language name is
    /// refreshed when focus returns. Without a controller, or a language set on it, the current
    /// text language is used.
    /// </summary>
    public override void OnFocus(bool isFocus)
    {
        base.OnFocus(isFocus);
        if (!isFocus) return;
        var lan = GameMain.Instance?.m_Language ?? StringUtil.CurrentLanguage;
        if (m_Language != null) m_Language.Text = ScreenText.Named("language_", lan);
    }

    /// <summary>
    /// Reuses the focus path to rename the language, then redraws the desktop values, whose texts
    /// come from DesktopOptions.
    /// </summary>
    public override void OnLanguageChanged()
    {
        OnFocus(true);
        DrawDesktop();
    }

    /// <summary>
    /// Lights the picture at index and turns the other off, skipping parts the layout did not find.
    /// An index outside the pair turns both off.
    /// </summary>
    private static void Show(SceneObject?[] pair, int index)
    {
        for (var i = 0; i < pair.Length; i++) pair[i]?.SetActive(i == index);
    }

    /// <summary>
    /// These setters only draw and store nothing. Zero picks State0 and any other value State1, so
    /// 2 looks the same as 1.
    /// </summary>
    public void SetMusic(int value) => Show(m_Music, value == 0 ? 0 : 1);
    public void SetSound(int value) => Show(m_Sound, value == 0 ? 0 : 1);
    public void SetVibration(int value) => Show(m_Vibration, value == 0 ? 0 : 1);
    /// <summary>
    /// Type 1 lights index 0, the left picture; type 0, or any other value, lights index 1, the
    /// right one.
    /// </summary>
    public void SetControllerType(int type) => Show(m_ControllerType, type == 1 ? 0 : 1);

    /// <summary>
    /// The controller takes the flipped value first, and the row is then drawn from what it holds,
    /// not from what was asked for. ClickSound and ClickVibration follow the same order.
    /// </summary>
    public void ClickMusic()
    {
        var main = GameMain.Instance;
        if (main == null) return;
        main.SetMusic(main.Music == 0 ? 1 : 0, true);
        PlaySound("UI_Option_Button");
        SetMusic(main.Music);
    }

    public void ClickSound()
    {
        var main = GameMain.Instance;
        if (main == null) return;
        main.SetSound(main.Sound == 0 ? 1 : 0, true);
        PlaySound("UI_Option_Button");
        SetSound(main.Sound);
    }

    public void ClickVibration()
    {
        var main = GameMain.Instance;
        if (main == null) return;
        main.SetVibration(main.Vibration == 0 ? 1 : 0, true);
        PlaySound("UI_Option_Button");
        SetVibration(main.Vibration);
    }

    /// <summary>
    /// Takes the wanted side instead of flipping, so clicking the side already chosen leaves it
    /// chosen. The picture follows the argument, even without a controller.
    /// </summary>
    public void ClickControllerType(int type)
    {
        PlaySound("UI_Option_Button");
        GameMain.Instance?.SetControllerType(type, true);
        SetControllerType(type);
    }

    public void ClickLanguage()
    {
        PlaySound("UI_Option_Button");
        SPManager.Instance?.Open(ScreenNames.PopupLanguage);
    }

    private SceneObject? m_SignInOffer, m_SignedIn;

    /// <summary>The games sign-in: only while not signed in; the controller's flow links the account.</summary>
    public void ClickSignIn()
    {
        var main = GameMain.Instance;
        // Reads the same stored flag that OnActivate uses to draw the row, so a click does nothing
        // once signed in.
        if (main == null || LocalPrefs.GetInt("sociallogin", 0) != 0) return;
        PlaySound("UI_Option_Button");
        main.ClickSocialLogin();
    }

    /// <summary>
    /// Missing values become 0 or empty text, so the page still opens without a controller; the
    /// account part then reads qvt0.
    /// </summary>
    public void ClickSupport()
    {
        PlaySound("UI_Option_Button");
        var main = GameMain.Instance;
        Device.OpenUrl(SupportUrl(m_SupportAddress, main?.AccountId ?? 0, main?.Nickname ?? "", main?.GetAccountId() ?? "",
            SceneObject.Runtime?.Device.OsDescription ?? "", Device.AppVersion));
    }

    public void ClickClose()
    {
        PlaySound("UI_Common_Cancel");
        SPManager.Instance?.Close(SceneName);
        SPManager.Instance?.Open(ScreenNames.SceneLobby);
    }

    /// <summary>The next key pressed becomes the throttle; Escape keeps the old one.</summary>
    public void ClickThrottleKey()
    {
        // The prompt takes the place of the key name until WaitForKey ends and DrawDesktop writes
        // the stored key back.
        PlaySound("UI_Option_Button");
        if (m_ThrottleValue != null) m_ThrottleValue.Text = StringUtil.GetIngameText("ui_option_throttle_press");
        StartRoutine(WaitForKey());
    }

    /// <summary>
    /// Waits one frame at a time until the desktop layer lowers CaptureKey. The old key is cleared
    /// before the flag is raised, so a result left from an earlier capture cannot be taken for the
    /// new one.
    /// </summary>
    private IEnumerator<object?> WaitForKey()
    {
        var rt = SceneObject.Runtime!;
        rt.Desktop.KeyCaptured = null;
        rt.Desktop.CaptureKey = true;
        while (rt.Desktop.CaptureKey) yield return null;
        var key = rt.Desktop.KeyCaptured;
        // An empty result or Escape skips only the store. The apply and redraw below still run,
        // which replaces the prompt with the old key.
        if (!string.IsNullOrEmpty(key) && key != "Escape") LocalPrefs.SetString(DesktopOptions.ThrottleKeyKey, key);
        DesktopOptions.ApplyAll(rt);
        DrawDesktop();
    }

    /// <summary>
    /// Draws every desktop row from the store, using the defaults where nothing has been saved. It
    /// changes no setting, so it can be called after any change.
    /// </summary>
    private void DrawDesktop()
    {
        m_Drawing = true;
        var music = LocalPrefs.GetFloat(DesktopOptions.MusicVolumeKey, DesktopOptions.DefaultMusicVolume);
        var sound = LocalPrefs.GetFloat(DesktopOptions.SoundVolumeKey, DesktopOptions.DefaultSoundVolume);
        m_MusicVolume?.SetValue(music, false);
        m_SoundVolume?.SetValue(sound, false);
        if (m_MusicVolumeValue != null) m_MusicVolumeValue.Text = DesktopOptions.PercentText(music);
        if (m_SoundVolumeValue != null) m_SoundVolumeValue.Text = DesktopOptions.PercentText(sound);
        if (m_DisplayValue != null) m_DisplayValue.Text = DesktopOptions.ValueText(DesktopOptions.FullScreenKey);
        if (m_QualityValue != null) m_QualityValue.Text = DesktopOptions.ValueText(DesktopOptions.QualityKey);
        if (m_ScaleValue != null) m_ScaleValue.Text = DesktopOptions.ValueText(DesktopOptions.ScaleKey);
        if (m_CameraValue != null) m_CameraValue.Text = DesktopOptions.ValueText(DesktopOptions.CameraKey);
        if (m_GhostValue != null) m_GhostValue.Text = DesktopOptions.ValueText(DesktopOptions.GhostKey);
        if (m_ThrottleValue != null) m_ThrottleValue.Text = LocalPrefs.GetString(DesktopOptions.ThrottleKeyKey, DesktopOptions.DefaultThrottleKey);
        Show(m_VSync, LocalPrefs.GetInt(DesktopOptions.VSyncKey, 1) == 1 ? 0 : 1);
        m_Drawing = false;
    }
}
