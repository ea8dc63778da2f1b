using System.Data.Common;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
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
    // Open SQLite connections with the statements prepared on them. Preparing serialises across threads inside
    // SQLite, and closing a connection drops what was prepared on it, so connections stay open between requests.
    readonly ConcurrentBag<SqliteSession> m_Idle = new();
    readonly ConditionalWeakTable<DbConnection, SqliteSession> m_Sessions = new();
    int m_IdleCount;
    bool m_Disposed;

    /// <summary>One open SQLite connection and the commands prepared on it, used by one request at a time.</summary>
    sealed class SqliteSession(SqliteConnection connection)
    {
        public SqliteConnection Connection { get; } = connection;
        public Dictionary<string, SqliteCommand> Commands { get; } = new(StringComparer.Ordinal);
    }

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

    /// <summary>An open connection with the engine's session settings applied; the caller disposes it.</summary>
    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (m_Postgres != null)
            return await m_Postgres.OpenConnectionAsync(ct);
        return await OpenSqliteAsync(ct);
    }

    async Task<SqliteConnection> OpenSqliteAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(m_Sqlite);
        await c.OpenAsync(ct);
        using var cmd = c.CreateCommand();
        // FULL makes every acknowledged commit survive a crash; the busy timeout covers other processes on the file.
        cmd.CommandText = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    async Task<SqliteSession> LeaseAsync(CancellationToken ct)
    {
        if (m_Idle.TryTake(out var idle))
        {
            Interlocked.Decrement(ref m_IdleCount);
            return idle;
        }
        var session = new SqliteSession(await OpenSqliteAsync(ct));
        m_Sessions.Add(session.Connection, session);
        return session;
    }

    void Return(SqliteSession session, bool healthy)
    {
        // Enough open connections for the request threads; a burst beyond that is closed again.
        if (healthy && !m_Disposed && Interlocked.Increment(ref m_IdleCount) <= 2 * Environment.ProcessorCount + 8)
        {
            m_Idle.Add(session);
            return;
        }
        if (healthy && !m_Disposed)
            Interlocked.Decrement(ref m_IdleCount);
        Close(session);
    }

    static void Close(SqliteSession session)
    {
        foreach (var cmd in session.Commands.Values)
            cmd.Dispose();
        session.Connection.Dispose();
    }

    /// <summary>
    /// A command for <paramref name="sql"/> on a connection handed out by <see cref="ReadAsync{T}"/> or
    /// <see cref="WriteAsync{T}"/>, with the arguments bound by name. On SQLite it is prepared once per connection
    /// and kept; the caller must not dispose it. On PostgreSQL it is new (the driver prepares what recurs) and the
    /// caller disposes it.
    /// </summary>
    public DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (c is SqliteConnection && m_Sessions.TryGetValue(c, out var session))
        {
            if (!session.Commands.TryGetValue(sql, out var cached))
            {
                cached = session.Connection.CreateCommand();
                cached.CommandText = sql;
                foreach (var (name, _) in args)
                    cached.Parameters.Add(new SqliteParameter { ParameterName = name });
                cached.Prepare();
                session.Commands[sql] = cached;
            }
            cached.Transaction = (SqliteTransaction?)tx;
            foreach (var (name, value) in args)
                cached.Parameters[name].Value = value ?? DBNull.Value;
            return cached;
        }
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>True when commands from <see cref="Command"/> are owned by the connection and must not be disposed.</summary>
    public bool KeepsCommands => Dialect == Dialect.Sqlite;

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and commits it; an exception rolls it back. On SQLite the
    /// statements named in <paramref name="prepare"/> are prepared before the writer lock is taken, so the lock is held
    /// only while they run.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default, IReadOnlyList<string>? prepare = null)
    {
        if (m_Postgres != null)
        {
            await using var c = await m_Postgres.OpenConnectionAsync(ct);
            await using var tx = await c.BeginTransactionAsync(ct);
            var result = await work(c, tx);
            await tx.CommitAsync(ct);
            return result;
        }
        return await LeasedAsync(async session =>
        {
            if (prepare != null)
                foreach (var sql in prepare)
                    PrepareOnly(session, sql);
            await m_WriteLock.WaitAsync(ct);
            try
            {
                await using var tx = await session.Connection.BeginTransactionAsync(ct);
                var result = await work(session.Connection, tx);
                await tx.CommitAsync(ct);
                return result;
            }
            finally
            {
                m_WriteLock.Release();
            }
        }, ct);
    }

    // SQLite work on a pooled connection, which goes back to the pool unless a database error may have broken it.
    async Task<T> LeasedAsync<T>(Func<SqliteSession, Task<T>> work, CancellationToken ct)
    {
        var session = await LeaseAsync(ct);
        bool healthy = false;
        try
        {
            var result = await work(session);
            healthy = true;
            return result;
        }
        catch (Exception e) when (e is not SqliteException)
        {
            // A refused grant or a bad request rolled back; the connection itself is fine.
            healthy = session.Connection.State == System.Data.ConnectionState.Open;
            throw;
        }
        finally
        {
            Return(session, healthy);
        }
    }

    // Parameters are found by the name in the text; binding happens in Command.
    static void PrepareOnly(SqliteSession session, string sql)
    {
        if (session.Commands.ContainsKey(sql))
            return;
        var cmd = session.Connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (System.Text.RegularExpressions.Match m in Regex.Matches(sql, @"@(\w+)"))
            if (!cmd.Parameters.Contains("@" + m.Groups[1].Value))
                cmd.Parameters.Add(new SqliteParameter { ParameterName = "@" + m.Groups[1].Value });
        cmd.Prepare();
        session.Commands[sql] = cmd;
    }

    /// <summary>Runs read-only work on its own connection.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct = default)
    {
        if (m_Postgres != null)
        {
            await using var c = await m_Postgres.OpenConnectionAsync(ct);
            return await work(c);
        }
        return await LeasedAsync(session => work(session.Connection), ct);
    }

    public async ValueTask DisposeAsync()
    {
        m_Disposed = true;
        if (m_Postgres != null)
            await m_Postgres.DisposeAsync();
        while (m_Idle.TryTake(out var session))
            Close(session);
        m_WriteLock.Dispose();
    }
}
