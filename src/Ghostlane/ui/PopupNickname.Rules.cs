namespace Ghostlane.UI;

/// <summary>When a typed name is sent.</summary>
public partial class PopupNickname
{
    /// <summary>The longest name the server takes.</summary>
    public const int MaxLength = 24;

    /// <summary>Only a real change is sent: an empty or unchanged name sends nothing.</summary>
    public static string? NameToSend(string? typed, string current)
    {
        var name = typed ?? "";
        if (name.Length == 0 || name == current) return null;
        // The server refuses these, and the name would otherwise be kept locally as if it had been taken.
        if (name.Length > MaxLength || name.Any(char.IsControl)) return null;
        return name;
    }
}
