namespace Ghostlane.Tools.ReplayGen;

/// <summary>Names shown over the built-in ghosts: the kind players pick, in the game's five languages.</summary>
public static class Nicknames
{
    public static readonly string[] All =
    [
        "Mina", "SlotKing", "하늘", "민준", "지우_racer", "드리프트고양이", "はやて", "ゆうき", "たくみ86", "さくら",
        "小龙", "阿杰", "飞鱼", "晨曦", "阿翔", "小雨", "Leo_GT", "NightOwl", "Pit Stop Pete", "Rina",
        "Kenji", "joon", "LaneRunner", "Vroom", "Cornerstone", "ApexHunter", "Yuna", "Haruto", "Soyeon", "Wei",
    ];

    /// <summary>A name chosen by <paramref name="seed"/>, the same one for the same seed.</summary>
    public static string Pick(int seed) => All[(int)((uint)seed % (uint)All.Length)];
}
