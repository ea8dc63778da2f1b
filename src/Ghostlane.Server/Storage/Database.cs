using System.Data.Common;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Ghostlane.Server.Storage;

/// <summary>Opens connections to SQLite or PostgreSQL and runs short transactions; SQLite writers are serialised in-process.</summary>
public sealed class Database : IAsyncDisposable
{
    readonly string m_Sqlite = "";
    readonly NpgsqlDataSource? m_Postgres;
    // SQLite allows one writer; queueing here is cheaper than spinning on its busy handler.
    readonly SemaphoreSlim m_WriteLock = new(1, 1);

    Database(Dialect dialect, string sqlite, NpgsqlDataSource? postgres)
    {
        Dialect = dialect;
        m_Sqlite = sqlite;
        m_Postgres = postgres;
    }

    public Dialect Dialect { get; }

    /// <summary>
    /// PostgreSQL connections per server process unless set: three processes and a few administrators fit in
    /// PostgreSQL's default max_connections of 100.
    /// </summary>
    public const int DefaultPoolSize = 30;

    /// <summary>
    /// A database from a connection setting: a PostgreSQL connection string ("Host=…"), a SQLite
    /// "Data Source=…" string, or a plain path of a SQLite file (its folder is created).
    /// </summary>
    public static Database Open(string connection, int postgresPoolSize = DefaultPoolSize)
    {
        if (LooksLikePostgres(connection))
        {
            var builder = new NpgsqlDataSourceBuilder(connection);
            var cs = builder.ConnectionStringBuilder;
            // Past the database's connection limit a new connection is refused outright; below it a request waits
            // for a pooled one. The connection string's own size wins when it names one.
            if (!Regex.IsMatch(connection, @"(^|;)\s*(Maximum|Max)\s*Pool\s*Size\s*=", RegexOptions.IgnoreCase))
                cs.MaxPoolSize = Math.Max(1, postgresPoolSize);
            // The same few statements run all the time: prepare them once per connection and keep them across pool returns.
            if (cs.MaxAutoPrepare == 0)
                cs.MaxAutoPrepare = 64;
            if (!connection.Contains("No Reset On Close", StringComparison.OrdinalIgnoreCase))
                cs.NoResetOnClose = true;
            // Many short statements from many requests: sending them down fewer connections in batches wakes far fewer
            // backends per statement (measured: about half the database's CPU per login). A transaction still has its
            // connection to itself.
            if (!connection.Contains("Multiplexing", StringComparison.OrdinalIgnoreCase))
                cs.Multiplexing = true;
            return new Database(Dialect.Postgres, "", builder.Build());
        }
        SqliteConnectionStringBuilder sb;
        if (connection.Contains('=', StringComparison.Ordinal))
            sb = new SqliteConnectionStringBuilder(connection);
        else
            sb = new SqliteConnectionStringBuilder { DataSource = connection };
        sb.Pooling = true;
        sb.DefaultTimeout = 30;
        sb.Mode = SqliteOpenMode.ReadWriteCreate;
        if (!string.IsNullOrEmpty(sb.DataSource) && sb.DataSource != ":memory:")
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(sb.DataSource));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        var db = new Database(Dialect.Sqlite, sb.ToString(), null);
        // WAL keeps readers off the writer's back; the mode is kept in the file, so setting it once is enough.
        using (var c = new SqliteConnection(db.m_Sqlite))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL;";
            cmd.ExecuteNonQuery();
        }
        return db;
    }

    static bool LooksLikePostgres(string c)
    {
        foreach (var part in c.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var key = part.Split('=', 2)[0].Trim();
            if (key.Equals("Host", StringComparison.OrdinalIgnoreCase) || key.Equals("Server", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return c.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || c.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>An open connection with the engine's session settings applied.</summary>
    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (m_Postgres != null)
            return await m_Postgres.OpenConnectionAsync(ct);
        var c = new SqliteConnection(m_Sqlite);
        await c.OpenAsync(ct);
        using var cmd = c.CreateCommand();
        // FULL makes every acknowledged commit survive a crash; the busy timeout covers other processes on the file.
        cmd.CommandText = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    /// <summary>Runs <paramref name="work"/> in one transaction and commits it; an exception rolls it back.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default)
    {
        bool locked = false;
        if (Dialect == Dialect.Sqlite)
        {
            await m_WriteLock.WaitAsync(ct);
            locked = true;
        }
        try
        {
            await using var c = await OpenAsync(ct);
            await using var tx = await c.BeginTransactionAsync(ct);
            var result = await work(c, tx);
            await tx.CommitAsync(ct);
            return result;
        }
        finally
        {
            if (locked)
                m_WriteLock.Release();
        }
    }

    /// <summary>Runs read-only work on its own connection.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await work(c);
    }

    public async ValueTask DisposeAsync()
    {
        if (m_Postgres != null)
            await m_Postgres.DisposeAsync();
        m_WriteLock.Dispose();
    }
}
