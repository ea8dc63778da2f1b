using Ghostlane.Protocol.Wire;

namespace Ghostlane.Platform;

/// <summary>Reads JSON into records with public fields matched by exact, case-sensitive name.</summary>
public static class Json
{
    /// <summary>
    /// The record in <paramref name="text"/>, or none when the text is not a JSON object of that shape (an HTML page,
    /// an array, a float in an int field). Unknown names are ignored; absent fields keep their defaults.
    /// </summary>
    public static T? Read<T>(string? text) where T : class => WireJson.Read<T>(text);
}
