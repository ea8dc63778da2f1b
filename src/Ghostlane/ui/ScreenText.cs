using Ghostlane.Data;

namespace Ghostlane.UI;

/// <summary>Texts whose keys are built from a prefix and an id ("car_name_" + 7, "challenge_" + 1001).</summary>
public static class ScreenText
{
    public static string Named(string prefix, object id) => StringUtil.GetIngameText(prefix + Convert.ToString(id, StringUtil.Culture));

    /// <summary>A text's placeholders filled; a text whose placeholders do not match is shown as it stands.</summary>
    public static string Format(string pattern, params object[] args)
    {
        try { return string.Format(StringUtil.Culture, pattern, args); }
        catch (FormatException) { return pattern; }
    }

    public static string Named(string prefix, object id, string suffix) => StringUtil.GetIngameText(prefix + Convert.ToString(id, StringUtil.Culture) + suffix);
}
