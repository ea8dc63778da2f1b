using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane;

/// <summary>
/// The start race's heads-up text: lap, race time, time left, speed, the course title and the big result line,
/// each with a dark shadow so it reads over any scenery. The race screen replaces it later.
/// </summary>
public class RaceHud : Behaviour, IRaceHud
{
    public Label? m_Lap, m_LapShadow;
    public Label? m_Time, m_TimeShadow;
    public Label? m_Limit, m_LimitShadow;
    public Label? m_Speed, m_SpeedShadow;
    public Label? m_Course, m_CourseShadow;
    public Label? m_Result, m_ResultShadow;
    public Label? m_ResultLine, m_ResultLineShadow;
    public Label? m_ResultLine2, m_ResultLine2Shadow;
    public Label? m_Gap, m_GapShadow;
    public Label? m_Stars, m_StarsShadow;

    private int m_LapNow = 1, m_LapCount = 1;
    private float m_TimeNow, m_LimitTime, m_Remaining;
    private float m_SpeedNow;
    private string m_Title = "";
    private string m_ResultText = "", m_ResultDetail = "";
    private Color m_ResultColor = Color.White;

    public static readonly Color Warning = new(1f, 0.32f, 0.25f);
    public static readonly Color Accent = new(1f, 0.85f, 0.2f);

    /// <summary>A new race on a course: title and lap count, nothing of the last result.</summary>
    public void ShowCourse(string title, int laps)
    {
        m_Title = title;
        m_LapCount = laps;
        m_LapNow = 1;
        m_TimeNow = 0;
        m_SpeedNow = 0;
        m_ResultText = m_ResultDetail = "";
    }

    /// <summary>The race's end: 0 clear with the time, 1 time-out, 2 off the rail, 3 crash.</summary>
    public void ShowResult(int type, float time)
    {
        (m_ResultText, m_ResultDetail, m_ResultColor) = type switch
        {
            0 => (StringUtil.GetIngameText("ui_result_clear"), StringUtil.GetIngameText("ui_result_time") + "  " + Clock(time, 3), Accent),
            1 => (StringUtil.GetIngameText("TIMEOUT"), StringUtil.GetIngameText("ui_result_desc_timeout"), Warning),
            2 => (StringUtil.GetIngameText("result_title_outofcontrol"), StringUtil.GetIngameText("ui_result_desc_outofcontrol"), Warning),
            _ => (StringUtil.GetIngameText("result_title_crash"), StringUtil.GetIngameText("ui_result_desc_crash"), Warning),
        };
    }

    /// <summary>The result line shown now; empty during a race.</summary>
    public string ResultText => m_ResultText;

    public void SetSpeed(float speed) => m_SpeedNow = speed;

    public void SetDistance(float driven, float total) { }

    public void SetLap(int lap, int maxLap)
    {
        m_LapNow = lap;
        m_LapCount = maxLap;
    }

    public void SetTimeoutCountdown(int count) { }

    public void SetTimer(float current, float limit, float remaining)
    {
        m_TimeNow = current;
        m_LimitTime = limit;
        m_Remaining = remaining;
    }

    public void ShowStart() { }

    public void ShowLastLap() { }

    public void SetPannel(int index) { }

    public void SetFinishMarker(Vector3 position) { }

    public void SetMinimapMarker(int index, Vector3 position) { }

    public override void OnLateFrame()
    {
        float w = Display.Width, h = Display.Height;
        float s = MathF.Min(w / 720f, h / 1280f);
        var main = GameMain.Instance;
        bool racing = main is { m_State: GameState.Ready or GameState.Play or GameState.Result or GameState.Retry } && Objects.Exists(main.m_Car);
        string lap = racing ? $"{StringUtil.GetIngameText("ui_hud_lap")} {m_LapNow} / {m_LapCount}" : "";
        string time = racing ? $"{StringUtil.GetIngameText("ui_hud_time")} {Clock(m_TimeNow, 1)}" : "";
        string limit = racing && m_LimitTime > 0 ? $"{StringUtil.GetIngameText("ui_hud_limit")} {Clock(MathF.Max(0, m_Remaining), 1)}" : "";
        // A car off the rail has no speed on it any more.
        float shown = racing && main!.m_Car!.IsBrakeaway() ? 0f : m_SpeedNow;
        string speed = racing ? $"{StringUtil.GetIngameText("ui_hud_speed")} {(int)MathF.Round(shown)}" : "";

        Put(m_Lap, m_LapShadow, lap, 30 * s + Half(lap, 44 * s), h - 60 * s, 44 * s, Color.White);
        Put(m_Time, m_TimeShadow, time, w - 30 * s - Half(time, 36 * s), h - 56 * s, 36 * s, Color.White);
        Put(m_Limit, m_LimitShadow, limit, w - 30 * s - Half(limit, 30 * s), h - 104 * s, 30 * s, m_Remaining < 5f ? Warning : new Color(0.85f, 0.92f, 1f));
        Put(m_Speed, m_SpeedShadow, speed, 30 * s + Half(speed, 40 * s), 150 * s, 40 * s, Accent);
        Put(m_Course, m_CourseShadow, racing ? m_Title : "", w / 2f, h - 150 * s, 30 * s, new Color(1, 1, 1, 0.9f));
        bool ended = racing && main!.m_State == GameState.Result;
        Put(m_Result, m_ResultShadow, ended ? m_ResultText : "", w / 2f, h * 0.6f, 84 * s, m_ResultColor);
        var (first, second) = ended ? Split(m_ResultDetail, w, 28 * s) : ("", "");
        Put(m_ResultLine, m_ResultLineShadow, first, w / 2f, h * 0.6f - 90 * s, 28 * s, Color.White);
        Put(m_ResultLine2, m_ResultLine2Shadow, second, w / 2f, h * 0.6f - 128 * s, 28 * s, Color.White);

        // The gap to the ghost: sign and arrow carry it, the colour only repeats it.
        string gap = racing && main!.m_GhostGap is { } g ? "GHOST " + GameMain.FormatGhostGap(g) : "";
        bool ahead = main?.m_GhostGap < 0f;
        Put(m_Gap, m_GapShadow, gap, w - 30 * s - Half(gap, 32 * s), h - 150 * s, 32 * s, ahead ? new Color(0.55f, 1f, 0.6f) : new Color(1f, 0.7f, 0.55f));
        string stars = racing && main!.m_State == GameState.Ready ? StarTimesText(main) : "";
        if (stars == "") m_StarsStage = -1;
        Put(m_Stars, m_StarsShadow, stars, w / 2f, h * 0.45f, 30 * s, Accent);
    }

    private int m_StarsStage = -1;
    private string m_StarsText = "";

    /// <summary>Before the countdown: the times that earn three and two stars on this course.</summary>
    private string StarTimesText(GameMain main)
    {
        if (main.m_SelectTrackId != m_StarsStage)
        {
            m_StarsStage = main.m_SelectTrackId;
            var (three, two) = main.GetStarTimes(m_StarsStage);
            m_StarsText = three > 0f ? $"*** {Clock(three, 2)}   ** {Clock(two, 2)}" : $"** {Clock(two, 2)}";
        }
        return m_StarsText;
    }

    /// <summary>
    /// A race time as mm:ss with <paramref name="decimals"/> places, each part floored. During the race a tenth is
    /// enough: every new text is rasterised anew, and the exact time shows with the result.
    /// </summary>
    public static string Clock(float seconds, int decimals)
    {
        if (!(seconds >= 0f)) seconds = 0f;
        int scale = decimals switch { <= 0 => 1, 1 => 10, 2 => 100, _ => 1000 };
        long units = (long)MathF.Floor(seconds * scale);
        long whole = units / scale;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        string head = string.Format(ci, "{0:00}:{1:00}", whole / 60, whole % 60);
        return decimals <= 0 ? head : head + "." + (units % scale).ToString(new string('0', Math.Min(decimals, 3)), ci);
    }

    /// <summary>A line too long for the screen as two lines, broken at the space nearest the middle (or mid-word in scripts without spaces).</summary>
    public static (string First, string Second) Split(string text, float width, float size)
    {
        if (Width(text, size) <= width * 0.92f) return (text, "");
        int mid = text.Length / 2;
        // Break at a space (dropped) or after a full-width stop or comma (kept), whichever lies nearest the middle.
        int best = -1, cut = 0;
        for (int i = 1; i < text.Length - 1; i++)
        {
            int at = text[i] == ' ' ? i : "。、！？，".Contains(text[i]) ? i + 1 : -1;
            if (at < 0 || (best >= 0 && Math.Abs(at - mid) >= Math.Abs(best - mid))) continue;
            best = at;
            cut = text[i] == ' ' ? 1 : 0;
        }
        return best > 0 ? (text[..best], text[(best + cut)..]) : (text[..mid], text[mid..]);
    }

    /// <summary>Rough drawn width of a line: full-width scripts take a whole em per character, others about half.</summary>
    public static float Width(string text, float size)
    {
        float w = 0f;
        foreach (char c in text) w += c >= 0x2E80 ? size : size * 0.54f;
        return w;
    }

    // Labels are centred on their position; a left or right aligned line is moved by half its rough width.
    private static float Half(string text, float size) => Width(text, size) / 2f;

    private static void Put(Label? label, Label? shadow, string text, float x, float y, float size, Color color)
    {
        if (label != null)
        {
            label.Text = text;
            label.FontSize = size;
            label.Color = color;
            label.Transform.Position = new Vector3(x, y, 0);
        }
        if (shadow != null)
        {
            float d = MathF.Max(2f, size / 16f);
            shadow.Text = text;
            shadow.FontSize = size;
            shadow.Color = new Color(0, 0, 0, 0.65f * color.A);
            shadow.Transform.Position = new Vector3(x + d, y - d, 0);
        }
    }
}
