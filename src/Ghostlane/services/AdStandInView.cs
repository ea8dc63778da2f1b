/*
 * Builds two trees of interface objects once, a banner strip and a full-screen panel, and keeps
 * both hidden until the ad service reports something to show. From then on nothing is pushed to
 * this view: each late frame it reads the service's visible banner and full-screen ad, switches
 * and lays out the matching tree in screen pixels, refreshes texts that have changed, and passes
 * clicks back to the service or the banner. The ad state stays with the service; the view keeps
 * just its objects and the keys of the texts last written.
 */
using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.Services;

/// <summary>
/// Draws the desktop ad service's house ads over everything: the banner strip at the bottom, the interstitial with its
/// close button after three seconds, the rewarded video with its countdown and a close button that gives up the reward.
/// A click on the close button closes the ad; a click on the banner opens it.
/// </summary>
public class AdStandInView : Behaviour
{
    public const int SortOrder = 4000;

    /// <summary>The banner's height on the 720 × 1280 reference.</summary>
    public const float BannerHeight = 100f;

    private static readonly Color Panel = new(0.063f, 0.094f, 0.125f, 0.97f);
    private static readonly Color Accent = new(1f, 0.541f, 0f, 1f);
    private static readonly Color Gold = new(1f, 0.773f, 0.239f, 1f);
    private static readonly Color Muted = new(0.55f, 0.6f, 0.66f, 1f);

    /// <summary>
    /// Filled in by OnCreate and not checked for null afterwards, so the layout code relies on
    /// OnCreate having run first.
    /// </summary>
    private SceneObject m_Banner = null!, m_Full = null!, m_Close = null!;
    private UiRect m_BannerRect = null!, m_FullRect = null!, m_CloseRect = null!, m_BarBackRect = null!, m_BarRect = null!;
    private Label m_BannerText = null!, m_BannerTag = null!, m_Title = null!, m_Body = null!, m_Count = null!, m_CloseText = null!;
    private Image m_Bar = null!, m_CloseImage = null!;
    private SceneObject m_BarBack = null!;

    // What the texts on screen were written for: they are looked up and formatted again only when this changes.
    private Language? m_BannerLanguage;
    /// <summary>
    /// Null until the first full-screen ad, so the first comparison always differs and the texts
    /// get written.
    /// </summary>
    private (Language Language, bool Video, bool Done, int Seconds)? m_FullTexts;

    public override void OnCreate()
    {
        SceneObject.AddComponent<Canvas>().SortOrder = SortOrder;
        (m_Banner, m_BannerRect) = Box("AdBanner", new Color(0.07f, 0.42f, 0.4f, 0.96f), Transform);
        m_BannerText = Text("Text", 28, Color.White, m_Banner.Transform);
        m_BannerTag = Text("Tag", 22, Gold, m_Banner.Transform);
        (m_Full, m_FullRect) = Box("AdFullScreen", Panel, Transform);
        m_Title = Text("Title", 56, Accent, m_Full.Transform);
        m_Body = Text("Body", 30, Color.White, m_Full.Transform);
        m_Count = Text("Count", 30, Muted, m_Full.Transform);
        (m_BarBack, m_BarBackRect) = Box("BarBack", new Color(1f, 1f, 1f, 0.15f), m_Full.Transform);
        var (bar, barRect) = Box("Bar", Gold, m_Full.Transform);
        m_Bar = bar.GetComponent<Image>()!;
        // With a horizontal fill the bar keeps the full width of its background, and progress is
        // shown through Fill alone.
        m_Bar.FillMethod = ImageFillMethod.Horizontal;
        m_BarRect = barRect;
        (m_Close, m_CloseRect) = Box("Close", Accent, m_Full.Transform);
        m_CloseImage = m_Close.GetComponent<Image>()!;
        m_CloseText = Text("Label", 30, Color.White, m_Close.Transform);
        m_Banner.SetActive(false);
        m_Full.SetActive(false);
    }

    private static (SceneObject, UiRect) Box(string name, Color color, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent);
        var rect = o.AddComponent<UiRect>();
        o.AddComponent<Image>().Color = color;
        return (o, rect);
    }

    /// <summary>
    /// The size given here lasts until the label is first placed; Place then sets a font size
    /// scaled to the screen.
    /// </summary>
    private static Label Text(string name, float size, Color color, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent);
        o.AddComponent<UiRect>();
        var l = o.AddComponent<Label>();
        l.FontSize = size;
        l.Color = color;
        return l;
    }

    public override void OnLateFrame()
    {
        var ads = SceneObject.Runtime!.Ads;
        // The smaller ratio wins, so the 720 × 1280 layout fits both ways: 1080 × 1920 gives 1.5,
        // while 1920 × 1080 gives min(2.67, 0.84) = 0.84 and a banner about 84 pixels high.
        float w = Display.Width, h = Display.Height, s = MathF.Min(w / 720f, h / 1280f);

        var banner = ads.VisibleBanner;
        var full = ads.FullScreen;
        // A full-screen ad hides the banner without ending it; the strip returns once the
        // full-screen ad is gone.
        m_Banner.SetActive(banner != null && full == null);
        if (banner != null)
        {
            var bh = BannerHeight * s;
            // Positions are centres and y grows upwards, so half the height puts the strip on the
            // bottom edge.
            Place(m_BannerRect, w / 2, bh / 2, w, bh);
            Place(m_BannerText, w / 2 + 24 * s, bh / 2 - 4 * s, 26 * s);
            Place(m_BannerTag, 40 * s, bh - 22 * s, 22 * s);
            WriteBannerTexts(StringUtil.CurrentLanguage);
            // Without the check on full, a touch on the bottom strip during a full-screen ad would
            // also open the hidden banner.
            if (full == null && Clicked(m_BannerRect)) banner.Click();
        }

        m_Full.SetActive(full != null);
        if (full == null) return;
        Place(m_FullRect, w / 2, h / 2, w, h);
        Place(m_Title, w / 2, h * 0.62f, 56 * s);
        Place(m_Body, w / 2, h * 0.62f - 90 * s, 30 * s);
        Place(m_Count, w / 2, h * 0.40f + 60 * s, 30 * s);
        var barW = MathF.Min(520f * s, w * 0.8f);
        Place(m_BarBackRect, w / 2, h * 0.40f, barW, 16 * s);
        Place(m_BarRect, w / 2, h * 0.40f, barW, 16 * s);

        bool canClose;
        if (full is RewardedAd video)
        {
            var left = video.Remaining;
            // With 30 seconds in total and 12 left, the fill is 1 - 12/30 = 0.6; the clamp holds
            // it within the bar.
            m_Bar.Fill = (float)Math.Clamp(1 - left / ads.RewardedSeconds, 0, 1);
            // A video can be closed at any moment; whether the reward was earned changes the
            // texts, not the button.
            canClose = true;
            WriteFullTexts((StringUtil.CurrentLanguage, true, video.Rewarded, video.Rewarded ? 0 : (int)Math.Ceiling(left)));
        }
        else
        {
            // With a delay of 3 seconds and an ad shown 1.2 seconds ago, wait is 1.8: the bar
            // stands at 0.4 and the count reads 2. An ad that reports CanClose, or is no
            // interstitial, has no wait.
            var wait = full is InterstitialAd i && !i.CanClose ? ads.InterstitialCloseDelay - (Clock.RealTime - full.ShownSince) : 0;
            m_Bar.Fill = (float)Math.Clamp(1 - wait / ads.InterstitialCloseDelay, 0, 1);
            canClose = wait <= 0;
            // Seconds is rounded up, so the countdown doesn't show 0 while time is left, and the
            // key changes once a second instead of every frame.
            WriteFullTexts((StringUtil.CurrentLanguage, false, canClose, canClose ? 0 : (int)Math.Ceiling(wait)));
        }
        m_BarBack.SetActive(true);
        m_Close.SetActive(canClose);
        var cw = 360f * s;
        Place(m_CloseRect, w / 2, h * 0.25f, cw, 96 * s);
        Place(m_CloseText, w / 2, h * 0.25f, 30 * s);
        m_CloseImage.Color = Accent;
        // The button is placed before this test, so the touch is checked against this frame's
        // rectangle.
        if (canClose && Clicked(m_CloseRect)) ads.CloseFullScreen();
    }

    private void WriteBannerTexts(Language language)
    {
        if (m_BannerLanguage == language) return;
        m_BannerLanguage = language;
        m_BannerText.Text = StringUtil.GetIngameText("ad_banner_text");
        m_BannerTag.Text = StringUtil.GetIngameText("ad_label");
    }

    /// <param name="texts">Done: the video's reward is earned, or the other ad can be closed; Seconds: the countdown until then.</param>
    private void WriteFullTexts((Language Language, bool Video, bool Done, int Seconds) texts)
    {
        // Compares all four values, so a language switch during an ad rewrites the texts as a new
        // second does.
        if (m_FullTexts == texts) return;
        m_FullTexts = texts;
        m_Body.Text = StringUtil.GetIngameText("ad_house_body");
        if (texts.Video)
        {
            m_Title.Text = StringUtil.GetIngameText("ad_video_title");
            m_Count.Text = texts.Done
                ? StringUtil.GetIngameText("ad_reward_earned")
                : StringUtil.ToStringValueIngameText("ad_reward_in", texts.Seconds);
            m_CloseText.Text = StringUtil.GetIngameText(texts.Done ? "ad_close" : "ad_close_noreward");
        }
        else
        {
            m_Title.Text = StringUtil.GetIngameText("ad_house_title");
            m_Count.Text = texts.Done ? "" : StringUtil.ToStringValueIngameText("ad_close_in", texts.Seconds);
            m_CloseText.Text = StringUtil.GetIngameText("ad_close");
        }
    }

    private static void Place(UiRect rect, float x, float y, float width, float height)
    {
        rect.Transform.Position = new Vector3(x, y, 0);
        rect.SizeDelta = new Vector2(width, height);
    }

    private static void Place(Label label, float x, float y, float size)
    {
        label.Transform.Position = new Vector3(x, y, 0);
        label.FontSize = size;
        // The label's box: the width of the screen, so a line is never shrunk to fit a small default box.
        if (label.Rect is { } rect) rect.SizeDelta = new Vector2(Display.Width * 0.92f, size * 1.8f);
    }

    /// <summary>
    /// Reacts to the release of a touch, wherever it began. The null camera means the rectangle is
    /// compared directly in screen pixels, matching how Place positions it.
    /// </summary>
    private static bool Clicked(UiRect rect)
    {
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Ended && Ui.Contains(rect, t.Position, null))
                return true;
        return false;
    }
}
