namespace Ghostlane.Platform;

/// <summary>Reads the system language from the POSIX locale variables (LC_ALL, then LC_MESSAGES, then LANG).</summary>
public static class SystemLocale
{
    /// <summary>The language code of this process's locale: "ja", "ko", "zhcn", "zhtw", or "" for any other.</summary>
    public static string FromEnvironment()
    {
        foreach (string v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(value))
                return FromLocale(value);
        }
        return OperatingSystem.IsLinux() ? "" : FromLocale(System.Globalization.CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>ja → "ja", ko → "ko", zh_TW / zh_HK / zh_MO / Hant → "zhtw", other zh → "zhcn", anything else → "".</summary>
    public static string FromLocale(string locale)
    {
        // "zh_TW.UTF-8@euro" → "zh_tw"; "zh-Hant-TW" keeps its script subtag.
        string s = locale.Split('.', '@')[0].Replace('-', '_').ToLowerInvariant();
        string[] parts = s.Split('_');
        switch (parts[0])
        {
            case "ja": return "ja";
            case "ko": return "ko";
            case "zh":
                if (parts.Contains("hant") || parts.Contains("tw") || parts.Contains("hk") || parts.Contains("mo"))
                    return "zhtw";
                return "zhcn";
            default: return "";
        }
    }
}
