/*
 * Holds an account's values in memory only; setting a property writes nothing to the database.
 */
namespace Ghostlane.Server.Storage;

/// <summary>One stored account with its gold and mission counters.</summary>
public sealed class AccountRow
{
    public int Id { get; set; }
    public string Device { get; set; } = "";
    public string Nickname { get; set; } = "";
    public string? SocialId { get; set; }
    /// <summary>
    /// The table's CHECK keeps gold within 0 to 2147483647, so the wider column fits an int.
    /// </summary>
    public int Gold { get; set; }
    public int Attendance { get; set; }
    public int OutOfControl { get; set; }
    public int Crash { get; set; }
    public int GamePlay { get; set; }
}
