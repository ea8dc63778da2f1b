namespace Ghostlane.Protocol.Tables;

public sealed partial class GameData
{
    /// <summary>One shop row; carried, looked up by id only.</summary>
    public sealed class Shop
    {
        public int id;
        public int type;
        public int costtype;
        public int cost;
        public int reward;
    }
}
