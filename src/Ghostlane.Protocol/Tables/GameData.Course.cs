namespace Ghostlane.Protocol.Tables;

public sealed partial class GameData
{
    /// <summary>One course (stage): its scene, stat bonuses, laps, time limit and presentation indices.</summary>
    public sealed class Course
    {
        public int id;
        public string scene = "";
        public int[] car = [];
        public int speed;
        public int accel;
        public int grip;
        public int brake;
        public int ver;
        public int lap;
        public int camera;
        public int music;
        public float timeout;
        /// <summary>Sprite name of the course's minimap.</summary>
        public string minimap = "";
    }
}
