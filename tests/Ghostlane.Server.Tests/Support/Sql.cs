/*
 * Opens a separate Database on the connection setting of a running test server, runs one Dapper
 * statement through ReadAsync or WriteAsync, and closes it again even when the statement throws.
 * The server must have been started, since its Options supply the setting.
 */
using Dapper;
using Ghostlane.Server.Storage;

namespace Ghostlane.Server.Tests.Support;

/// <summary>Direct reads and writes on a test server's database, for states no request can reach.</summary>
public static class Sql
{
    public static async Task<T> ScalarAsync<T>(TestServer s, string sql, object? args = null)
    {
        var db = Database.Open(s.Options.Database);
        try
        {
            return await db.ReadAsync(c => c.ExecuteScalarAsync<T>(sql, args))!;
        }
        finally
        {
            await db.DisposeAsync();
        }
    }

    public static async Task ExecuteAsync(TestServer s, string sql, object? args = null)
    {
        var db = Database.Open(s.Options.Database);
        try
        {
            // The transaction is handed on to Dapper because SQLite's provider rejects a command
            // without it while one is open on the connection.
            await db.WriteAsync((c, tx) => c.ExecuteAsync(sql, args, tx));
        }
        finally
        {
            await db.DisposeAsync();
        }
    }
}
