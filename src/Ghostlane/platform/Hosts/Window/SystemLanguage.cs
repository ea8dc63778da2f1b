/*
 * Matches the first non-empty locale variable by prefix, so LC_ALL=C gives "" even when LANG is
 * ja_JP.
 */
namespace Ghostlane.Platform;

/// <summary>The system language from LC_ALL, LC_MESSAGES or LANG: "ja", "ko", "zhtw", "zhcn", or "" for any other.</summary>
public static class SystemLanguage
{
    public static string FromEnvironment() =>
        FromLocale(First("LC_ALL") ?? First("LC_MESSAGES") ?? First("LANG") ?? "");

    private static string? First(string name)
    {
        var v = Environment.GetEnvironmentVariable(name);
        // Empty counts as unset: null lets the ?? chain move on to the next variable.
        return string.IsNullOrEmpty(v) ? null : v;
    }

    public static string FromLocale(string locale)
    {
        var l = locale.Replace('-', '_');
        if (l.StartsWith("ja", StringComparison.OrdinalIgnoreCase)) return "ja";
        if (l.StartsWith("ko", StringComparison.OrdinalIgnoreCase)) return "ko";
        if (l.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            var u = l.ToUpperInvariant();
            // Hyphens are already underscores, so zh-TW matches _TW; plain zh or zh_SG falls
            // through to zhcn.
            return u.Contains("_TW") || u.Contains("_HK") || u.Contains("_MO") || u.Contains("HANT") ? "zhtw" : "zhcn";
        }
        return "";
    }
}
