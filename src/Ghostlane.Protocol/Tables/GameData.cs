namespace Ghostlane.Protocol.Tables;

/// <summary>The design-data asset: every table the game reads, in asset order. Rows are nested types.</summary>
public sealed partial class GameData
{
    public LanTable[] m_LanTable = [];
    public Const m_Const = new();
    public Car[] m_Car = [];
    public Course[] m_Course = [];
    public Shop[] m_Shop = [];
    public Flag[] m_Flag = [];
    public Matrix[] m_Matrix = [];
    public Rank_Stat[] m_RankStat = [];
    public Challenge[] m_Challenge = [];
    public Attendance[] m_Attendance = [];
}
