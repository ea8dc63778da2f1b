namespace Ghostlane.Protocol.Tables;

public sealed partial class GameData
{
    /// <summary>One challenge: a chain of stage indices opened by a star total.</summary>
    public sealed class Challenge
    {
        public int id;
        public int[] stage = [];
        public int starneeds;
    }
}
