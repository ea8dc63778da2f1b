namespace Ghostlane.Server.Storage;

/// <summary>Outcome of one gold change.</summary>
public enum GoldChange
{
    /// <summary>Balance and ledger changed together.</summary>
    Applied,
    /// <summary>A grant with this key was already made; nothing changed.</summary>
    Duplicate,
    /// <summary>The balance would leave its bounds (below 0 or past the int range); nothing changed.</summary>
    Refused,
}
