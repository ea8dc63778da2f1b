using Ghostlane.Data;

namespace Ghostlane.UI;

/// <summary>How a ranking row writes its place, name and time.</summary>
public partial class UIRankingSlot
{
    public const int NameLength = 20;

    /// <summary>"--" for no place yet; otherwise at least three digits.</summary>
    public static string PlaceText(int ranking) => ranking < 1 ? "--" : ranking.ToString("D3", StringUtil.Culture);

    /// <summary>Long names are cut so the time column keeps its place; cut by text elements so a surrogate pair or a combined letter is never split.</summary>
    public static string NameText(string? name)
    {
        name ??= "";
        var info = new System.Globalization.StringInfo(name);
        return info.LengthInTextElements > NameLength ? info.SubstringByTextElements(0, NameLength) + "..." : name;
    }

    public static string TimeText(int milliseconds) => StringUtil.ToStringTimeMinSecMilliSec(milliseconds / 1000f);
}
