namespace Ghostlane.Protocol.Tables;

public sealed partial class GameData
{
    /// <summary>One text key with its text in every language; columns are named like the languages.</summary>
    public sealed class LanTable
    {
        public string id = "";
        public string ko = "";
        public string ja = "";
        public string zhcn = "";
        public string zhtw = "";
        public string en = "";
    }
}
