using System.Globalization;
using System.Text;

namespace Ghostlane.Server.Service;

/// <summary>Cleans proposed nicknames: what other players see must be printable text that cannot reorder or hide itself.</summary>
public static class Nicknames
{
    /// <summary>
    /// The name without control, bidirectional-override or zero-width characters and broken surrogates, trimmed and
    /// cut to <paramref name="maxLength"/> text elements; "" when nothing visible is left.
    /// </summary>
    public static string Clean(string raw, int maxLength)
    {
        var sb = new StringBuilder(raw.Length);
        for (int i = 0; i < raw.Length; i++)
        {
            char ch = raw[i];
            if (char.IsHighSurrogate(ch))
            {
                if (i + 1 < raw.Length && char.IsLowSurrogate(raw[i + 1]))
                {
                    sb.Append(ch).Append(raw[i + 1]);
                    i++;
                }
                continue;
            }
            if (char.IsLowSurrogate(ch) || char.IsControl(ch) || IsInvisibleFormat(ch))
                continue;
            sb.Append(ch);
        }
        string text = sb.ToString().Trim();
        if (text.Length == 0)
            return "";
        var elements = StringInfo.GetTextElementEnumerator(text);
        int count = 0;
        while (elements.MoveNext())
        {
            if (++count > maxLength)
                return text[..elements.ElementIndex].TrimEnd();
        }
        return text;
    }

    /// <summary>True when the text holds a character that <see cref="Clean"/> would drop.</summary>
    public static bool HasHiddenCharacters(string text)
    {
        foreach (char ch in text)
            if (char.IsControl(ch) || IsInvisibleFormat(ch))
                return true;
        return false;
    }

    /// <summary>Directional overrides, isolates and marks, zero-width spaces and joiners, line and paragraph separators.</summary>
    static bool IsInvisibleFormat(char ch) => ch is (>= '\u200B' and <= '\u200F') or (>= '\u202A' and <= '\u202E')
        or (>= '\u2060' and <= '\u2069') or '\uFEFF' or '\u061C' or '\u180E' or '\u2028' or '\u2029';

    /// <summary>A name for a device whose proposal held nothing visible; the same device always gets the same one.</summary>
    public static string ForDevice(string device)
    {
        uint h = 2166136261;
        foreach (char ch in device)
            h = (h ^ ch) * 16777619;
        return "player" + (h % 100000).ToString("D5", CultureInfo.InvariantCulture);
    }
}
