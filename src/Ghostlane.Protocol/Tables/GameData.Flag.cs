namespace Ghostlane.Protocol.Tables;

public sealed partial class GameData
{
    /// <summary>One flag picture by name.</summary>
    public sealed class Flag
    {
        public string id = "";
        /// <summary>Sprite name of the flag.</summary>
        public string imagesprite = "";
    }
}
