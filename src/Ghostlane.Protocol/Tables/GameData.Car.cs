namespace Ghostlane.Protocol.Tables;

public sealed partial class GameData
{
    /// <summary>One car: its model, driving stats, garage placement and how it is unlocked.</summary>
    public sealed class Car
    {
        public int id;
        public string carobject = "";
        public string type = "";
        public int speed;
        public int accel;
        public int grip;
        public int brake;
        public int weight;
        public int group;
        public int order;
        public string unlock = "";
        public int unlock_param;
        public int unlock_base;
        /// <summary>Sprite name of the car's icon.</summary>
        public string icon = "";
        /// <summary>Sprite name of the car's garage picture.</summary>
        public string shopicon = "";
    }
}
