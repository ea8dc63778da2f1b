using System.Globalization;
using System.Text;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Data;

/// <summary>Turns text keys and numbers into what the player reads: localised texts, gold, ordinals, right-to-left text and times.</summary>
public static class StringUtil
{
    /// <summary>Fixed number culture: "," between thousands in every language and on every machine.</summary>
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    // One shared builder per thread: the game formats on its main thread, tests and tools run a runtime per thread.
    [ThreadStatic] static StringBuilder? t_sb;

    static StringBuilder sb => t_sb ??= new StringBuilder();

    /// <summary>Language used without a game controller (tools, tests).</summary>
    [ThreadStatic] static Language? t_Language;

    /// <summary>The current language: the profile's, else the one set for this thread, else English.</summary>
    public static Language CurrentLanguage
    {
        get => GameMain.Instance?.m_Language ?? t_Language ?? Language.en;
        set => t_Language = value;
    }

    /// <summary>The text of <paramref name="id"/> in the current language, or <paramref name="id"/> itself when no row has it.</summary>
    public static string GetIngameText(string id)
    {
        var row = TableManager.Instance.GetLanTable(id);
        if (row == null)
            return id;
        return CurrentLanguage switch
        {
            Language.ko => row.ko,
            Language.ja => row.ja,
            Language.zhcn => row.zhcn,
            Language.zhtw => row.zhtw,
            _ => row.en,
        } ?? "";
    }

    public static string ToStringValueIngameText(string id, int value) => Format(GetIngameText(id), value);

    public static string ToStringValueIngameText(string id, string value) => Format(GetIngameText(id), value);

    public static string ToStringValueIngameText(string id, float value) => Format(GetIngameText(id), value);

    public static string ToStringCostIngameText(string id, int cost) => Format(GetIngameText(id), ToStringCostType(cost));

    // A text with a broken placeholder shows as written instead of failing the screen.
    static string Format(string text, object value)
    {
        sb.Clear();
        try
        {
            sb.AppendFormat(Culture, text, value);
        }
        catch (FormatException)
        {
            Log.Warn($"Text \"{text}\" has a placeholder that cannot be filled");
            return text;
        }
        return sb.ToString();
    }

    /// <summary>A whole number with group separators: 12345 → 12,345.</summary>
    public static string ToStringCostType(int cost) => cost.ToString("N0", Culture);

    /// <summary>The number with its English ordinal suffix: 1st, 2nd, 3rd, 4th, 11th, 21st.</summary>
    public static string ToStringOrdinalNumber(int value)
    {
        int mod100 = Math.Abs(value % 100);
        string suffix = mod100 is 11 or 12 or 13 ? "th" : Math.Abs(value % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return value.ToString(Culture) + suffix;
    }

    /// <summary>Whether <paramref name="ch"/> is in the Arabic blocks (U+0600–06FF, FB50–FDFF, FE70–FEFF).</summary>
    public static bool IsArabic(int ch) => ch is >= 0x0600 and <= 0x06FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>The runs of the text in reverse order, Arabic runs reversed and other runs kept as they are.</summary>
    public static string RTL(string inputString)
    {
        sb.Clear();
        int i = inputString.Length - 1;
        while (i >= 0)
        {
            if (IsArabic(inputString[i]))
            {
                sb.Append(inputString[i]);
                i--;
                continue;
            }
            int end = i;
            while (i >= 0 && !IsArabic(inputString[i]))
                i--;
            sb.Append(inputString, i + 1, end - i);
        }
        return sb.ToString();
    }

    static string Fmt(string pattern, params object[] args)
    {
        sb.Clear();
        sb.AppendFormat(Culture, pattern, args);
        return sb.ToString();
    }

    public static string ToStringTimeMinSec(TimeSpan t) => Fmt("{0:00}:{1:00}", (int)t.TotalMinutes, t.Seconds);

    public static string ToStringTimeMinSecMS(TimeSpan t) => Fmt("{0:00}m {1:00}s", (int)t.TotalMinutes, t.Seconds);

    public static string ToStringTimeHourMinSec(TimeSpan t) => Fmt("{0:00}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds);

    public static string ToStringMinSecMilliSec(TimeSpan t) => Fmt("{0:D2}:{1:D2}:{2:000}", t.Minutes, t.Seconds, t.Milliseconds);

    public static string ToStringTimeHourMinHM(TimeSpan t) => Fmt("{0:00}h {1:00}m", (int)t.TotalHours, t.Minutes);

    public static string ToStringTimeDayHour(TimeSpan t) => Fmt("{0}d {1:00}h", (int)t.TotalDays, t.Hours);

    public static string ToStringTimeHourMin(TimeSpan t) => Fmt("{0:00}:{1:00}", (int)t.TotalHours, t.Minutes);

    public static string ToStringTimeHourMinSec(int totalsec) =>
        Fmt("{0:00}:{1:00}:{2:00}", totalsec / 3600, totalsec / 60 - totalsec / 3600 * 60, totalsec % 60);

    /// <summary>Minutes, seconds and milliseconds of a race time, each floored, so 59.9995 never shows as a full minute.</summary>
    public static string ToStringTimeMinSecMilliSec(float totalsec) =>
        Fmt("{0:00}:{1:00}.{2:000}", MathF.Floor(totalsec / 60f), MathF.Floor(totalsec % 60f), MathF.Floor(totalsec * 1000f % 1000f));
}
