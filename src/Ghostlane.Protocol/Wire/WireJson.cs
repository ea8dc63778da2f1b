using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ghostlane.Protocol.Wire;

/// <summary>JSON rules of the wire: public fields by exact, case-sensitive name; unknown names skipped; integers only in int fields.</summary>
public static class WireJson
{
    /// <summary>Options shared by the server's writer and the game's reader.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>The text read as a <typeparamref name="T"/>, or null when it is not a JSON object of that shape.</summary>
    public static T? Read<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The value as wire JSON; null fields are left out.</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
