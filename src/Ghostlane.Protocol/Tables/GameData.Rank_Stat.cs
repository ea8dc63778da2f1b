namespace Ghostlane.Protocol.Tables;

public sealed partial class GameData
{
    /// <summary>Distribution of all players' finishing times on one course version, in milliseconds.</summary>
    public sealed class Rank_Stat
    {
        /// <summary>Server track id (the course row id).</summary>
        public int track;
        public int mean;
        public int stdev;
        public int version;
    }
}
