/*
 * Shapes the rows of GameData.m_Matrix; GameDataCheck reports an id that repeats, comparing ids
 * case-sensitively.
 */
namespace Ghostlane.Protocol.Tables;

public sealed partial class GameData
{
    /// <summary>One row of five driving coefficients.</summary>
    public sealed class Matrix
    {
        public string id = "";
        public float basevalue;
        public float speed;
        public float accel;
        public float grip;
        public float brake;
    }
}
