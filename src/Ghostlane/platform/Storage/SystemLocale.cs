namespace Ghostlane.Platform;

/// <summary>The languages the game can take from the operating system.</summary>
public enum SystemLanguage { Other, Japanese, Korean, ChineseSimplified, ChineseTraditional }

/// <summary>Reads the system language from the POSIX locale variables (LC_ALL, then LC_MESSAGES, then LANG).</summary>
public static class SystemLocale
{
    /// <summary>Tests and hosts may fix the language; otherwise the environment decides.</summary>
    [ThreadStatic] public static SystemLanguage? Override;

    /// <summary>The system language of this process.</summary>
    public static SystemLanguage Current
    {
        get
        {
            if (Override is { } fixedLanguage)
                return fixedLanguage;
            foreach (string v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                string? value = Environment.GetEnvironmentVariable(v);
                if (!string.IsNullOrEmpty(value))
                    return FromLocale(value);
            }
            return OperatingSystem.IsLinux() ? SystemLanguage.Other : FromLocale(System.Globalization.CultureInfo.CurrentUICulture.Name);
        }
    }

    /// <summary>ja → Japanese, ko → Korean, zh_TW / zh_HK / zh_MO / Hant → Traditional, other zh → Simplified, else Other.</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        // "zh_TW.UTF-8@euro" → "zh_tw"; "zh-Hant-TW" keeps its script subtag.
        string s = locale.Split('.', '@')[0].Replace('-', '_').ToLowerInvariant();
        string lang = s.Split('_')[0];
        switch (lang)
        {
            case "ja": return SystemLanguage.Japanese;
            case "ko": return SystemLanguage.Korean;
            case "zh":
                var parts = s.Split('_');
                if (parts.Contains("hant") || parts.Contains("tw") || parts.Contains("hk") || parts.Contains("mo"))
                    return SystemLanguage.ChineseTraditional;
                return SystemLanguage.ChineseSimplified;
            default: return SystemLanguage.Other;
        }
    }
}
