namespace Ghostlane.Data;

/// <summary>The design-data asset breaks a data rule (a duplicate id, an unreadable file); the message names table and id.</summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string message) : base(message) { }
    public GameDataException(string message, Exception inner) : base(message, inner) { }
}
