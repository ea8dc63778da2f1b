using System.Data.Common;
using Dapper;

namespace Ghostlane.Server.Storage;

/// <summary>Every read and write of the game server's state; parameterised SQL only, one short transaction per request.</summary>
public sealed partial class Store
{
    const string AccountColumns =
        "id AS Id, device AS Device, nickname AS Nickname, social_id AS SocialId, gold AS Gold, attendance AS Attendance, "
        + "out_of_control AS OutOfControl, crash AS Crash, game_play AS GamePlay";

    readonly TimeProvider m_Clock;
    readonly int m_DayOffsetHours;

    public Store(Database db, TimeProvider clock, int dayOffsetHours = 0)
    {
        Db = db;
        m_Clock = clock;
        m_DayOffsetHours = dayOffsetHours;
    }

    public Database Db { get; }

    /// <summary>Milliseconds since the Unix epoch, by the server's clock.</summary>
    public long NowMs => m_Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The server's calendar day number; the daily reward and the video limit count by it.</summary>
    public int Today => (int)Math.Floor((NowMs + m_DayOffsetHours * 3_600_000L) / 86_400_000.0);

    /// <summary>Seconds until the next server day begins.</summary>
    public int SecondsToNextDay => (int)Math.Ceiling(((Today + 1) * 86_400_000L - m_DayOffsetHours * 3_600_000L - NowMs) / 1000.0);

    static Task<AccountRow?> AccountAsync(DbConnection c, DbTransaction? tx, int id)
        => c.QuerySingleOrDefaultAsync<AccountRow>($"SELECT {AccountColumns} FROM accounts WHERE id = @id", new { id }, tx);

    /// <summary>The account with that id, or null.</summary>
    public Task<AccountRow?> AccountAsync(int id) => Db.ReadAsync(c => AccountAsync(c, null, id));
}
