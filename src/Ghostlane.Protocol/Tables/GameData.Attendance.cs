namespace Ghostlane.Protocol.Tables;

public sealed partial class GameData
{
    /// <summary>The daily reward of one attendance day: gold (type 0) or a car (type 1).</summary>
    public sealed class Attendance
    {
        public int day;
        public int type;
        public int value;
    }
}
