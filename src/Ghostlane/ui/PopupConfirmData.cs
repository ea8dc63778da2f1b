namespace Ghostlane.UI;

/// <summary>The one message box's content: a message with OK (type 0) or a question with Yes and No (type 1), and what each answer runs.</summary>
public sealed class PopupConfirmData
{
    public int type;

    /// <summary>Already in the player's language.</summary>
    public string message = "";

    public Action? onYesDelegate;
    public Action? onNoDelegate;
    public Action? onOkDelegate;

    public static PopupConfirmData Ok(string message, Action? ok = null) => new() { type = 0, message = message, onOkDelegate = ok };

    public static PopupConfirmData YesNo(string message, Action? yes, Action? no = null) => new() { type = 1, message = message, onYesDelegate = yes, onNoDelegate = no };
}
