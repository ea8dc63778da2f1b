using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ghostlane.Protocol.Tables;

/// <summary>Reads and writes the design-data asset as JSON, fields matched by exact name.</summary>
public static class GameDataJson
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        // Texts stay readable in the file (CJK, quotes); the asset is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>The asset in <paramref name="json"/>; throws <see cref="JsonException"/> when it is not one.</summary>
    public static GameData Read(string json)
    {
        var data = JsonSerializer.Deserialize<GameData>(json, Options)
            ?? throw new JsonException("GameData: the asset is empty (null)");
        Normalise(data);
        return data;
    }

    /// <summary>The asset as indented JSON text ending in a newline.</summary>
    public static string Write(GameData data) => JsonSerializer.Serialize(data, Options) + "\n";

    // A JSON null for an array or record field would otherwise reach the game as null.
    static void Normalise(GameData d)
    {
        d.m_LanTable ??= [];
        d.m_Const ??= new GameData.Const();
        d.m_Car ??= [];
        d.m_Course ??= [];
        d.m_Shop ??= [];
        d.m_Flag ??= [];
        d.m_Matrix ??= [];
        d.m_RankStat ??= [];
        d.m_Challenge ??= [];
        d.m_Attendance ??= [];
        d.m_Const.StageClearReward ??= [];
        d.m_Const.ChallengeContinueGold ??= [];
        d.m_Const.CarDescValueRange ??= [];
        foreach (var c in d.m_Course) c.car ??= [];
        foreach (var c in d.m_Challenge) c.stage ??= [];
    }
}
