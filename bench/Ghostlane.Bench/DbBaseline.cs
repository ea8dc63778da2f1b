/*
 * Serves a small web app inside the benchmark process, so that a game server request can be set
 * beside the bare cost of HTTP plus minimal database work. StartAsync picks how connections are
 * opened, maps both endpoints over that one delegate and starts listening, and only then
 * constructs the object, so its URLs are ready as soon as a caller holds it. It creates no tables:
 * the accounts table must already exist in the database it is given.
 */
using System.Data.Common;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Ghostlane.Bench;

/// <summary>
/// The fair floor for the game server's requests: a plain Kestrel endpoint on the same database doing the least the
/// request must do — one indexed single-row read ("/query", against a login) or one write transaction of one update
/// ("/write", against a stage clear) — with the same connection settings the server uses.
/// </summary>
public sealed class DbBaseline : IAsyncDisposable
{
    readonly WebApplication m_App;
    /// <summary>
    /// Null on SQLite, where connections are opened one by one from a connection string and there
    /// is no data source to dispose.
    /// </summary>
    readonly NpgsqlDataSource? m_Pg;

    DbBaseline(WebApplication app, NpgsqlDataSource? pg)
    {
        m_App = app;
        m_Pg = pg;
    }

    /// <summary>
    /// The app asks for port 0; once it has started, Urls holds the port the system really gave.
    /// </summary>
    public string QueryUrl => m_App.Urls.First() + "/query";

    public string WriteUrl => m_App.Urls.First() + "/write";

    public static async Task<DbBaseline> StartAsync(string connection, bool postgres)
    {
        var b = WebApplication.CreateSlimBuilder();
        b.WebHost.UseUrls("http://127.0.0.1:0");
        b.Logging.ClearProviders();
        var app = b.Build();
        NpgsqlDataSource? pg = null;
        Func<Task<DbConnection>> open;
        if (postgres)
        {
            var builder = new NpgsqlDataSourceBuilder(connection);
            builder.ConnectionStringBuilder.MaxAutoPrepare = 64;
            builder.ConnectionStringBuilder.NoResetOnClose = true;
            builder.ConnectionStringBuilder.Multiplexing = true;
            // Replaces the pool size in the given connection string, so PgInstance's 100 becomes
            // 30 here.
            builder.ConnectionStringBuilder.MaxPoolSize = 30;
            pg = builder.Build();
            open = async () => await pg.OpenConnectionAsync();
        }
        else
        {
            string cs = new SqliteConnectionStringBuilder { DataSource = connection, Pooling = true, DefaultTimeout = 30 }.ToString();
            open = async () =>
            {
                var c = new SqliteConnection(cs);
                await c.OpenAsync();
                return c;
            };
        }
        // SQLite takes one writer at a time, as the server does.
        var writeLock = new SemaphoreSlim(1, 1);
        app.MapPost("/query", async (HttpContext h) =>
        {
            var form = await h.Request.ReadFormAsync();
            await using var c = await open();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, nickname, gold FROM accounts WHERE device = @device";
            Add(cmd, "device", form["account"].ToString());
            await using var r = await cmd.ExecuteReaderAsync();
            // A device without an account gives 404, which the load loop counts as an error, so
            // each client must have logged in on the game server beforehand.
            if (!await r.ReadAsync())
            {
                h.Response.StatusCode = 404;
                return;
            }
            h.Response.ContentType = "application/json; charset=utf-8";
            await h.Response.WriteAsync($"{{\"account\":[{{\"id\":{r.GetInt64(0)},\"nickname\":\"{r.GetString(1)}\",\"gold\":{r.GetInt64(2)}}}]}}");
        });
        app.MapPost("/write", async (HttpContext h) =>
        {
            var form = await h.Request.ReadFormAsync();
            long id = long.Parse(form["owner"].ToString(), System.Globalization.CultureInfo.InvariantCulture);
            // Waiting comes after the form is read, so a slow body holds up no other writer, and
            // before the try, so finally releases only a lock that was obtained.
            if (!postgres)
                await writeLock.WaitAsync();
            try
            {
                await using var c = await open();
                await using var tx = await c.BeginTransactionAsync();
                await using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "UPDATE accounts SET game_play = game_play + 1 WHERE id = @id";
                Add(cmd, "id", id);
                await cmd.ExecuteNonQueryAsync();
                await tx.CommitAsync();
            }
            finally
            {
                // Command, transaction and connection are disposed when the try block ends, so the
                // next writer starts after this one has let go of the database.
                if (!postgres)
                    writeLock.Release();
            }
            h.Response.ContentType = "application/json; charset=utf-8";
            await h.Response.WriteAsync("{\"mission\":[]}");
        });
        await app.StartAsync();
        return new DbBaseline(app, pg);
    }

    static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    public async ValueTask DisposeAsync()
    {
        // The app stops first, so no handler is left asking a disposed pool for a connection.
        await m_App.DisposeAsync();
        if (m_Pg != null)
            await m_Pg.DisposeAsync();
    }
}
