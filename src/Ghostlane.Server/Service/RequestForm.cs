using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Ghostlane.Server.Service;

/// <summary>Validated access to the fields of a request's form; a missing or malformed field refuses the request.</summary>
public sealed class RequestForm(IFormCollection form)
{
    /// <summary>An int field in plain decimal within the bounds.</summary>
    public int Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var text = Text(name, 16);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw new RequestRefused(400, $"field {name} is not an int");
        if (v < min || v > max)
            throw new RequestRefused(400, $"field {name} is out of range");
        return v;
    }

    /// <summary>A text field of at most <paramref name="maxLength"/> characters; empty is allowed.</summary>
    public string Text(string name, int maxLength)
    {
        if (!form.TryGetValue(name, out var values) || values.Count != 1)
            throw new RequestRefused(400, $"field {name} is missing or repeated");
        var v = values[0] ?? "";
        if (v.Length > maxLength)
            throw new RequestRefused(400, $"field {name} is too long");
        return v;
    }

    /// <summary>A text field that must not hold control characters or broken surrogates.</summary>
    public string PlainText(string name, int maxLength, bool allowEmpty)
    {
        var v = Text(name, maxLength);
        if (!allowEmpty && v.Length == 0)
            throw new RequestRefused(400, $"field {name} is empty");
        if (!IsPlain(v))
            throw new RequestRefused(400, $"field {name} holds control characters");
        return v;
    }

    /// <summary>No control or format-breaking characters, and every surrogate paired.</summary>
    public static bool IsPlain(string v)
    {
        for (int i = 0; i < v.Length; i++)
        {
            char ch = v[i];
            if (char.IsControl(ch) || ch == '\u2028' || ch == '\u2029')
                return false;
            if (char.IsHighSurrogate(ch))
            {
                if (i + 1 >= v.Length || !char.IsLowSurrogate(v[i + 1]))
                    return false;
                i++;
            }
            else if (char.IsLowSurrogate(ch))
                return false;
        }
        return true;
    }
}
