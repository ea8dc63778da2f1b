/*
 * Runs a private PostgreSQL server for the tests and hands out databases on it. InitializeAsync
 * has to finish first: it finds the binaries, creates a data folder, starts the server on a free
 * port and tests the connection. After that NewDatabaseAsync and NewLimitedDatabaseAsync create
 * databases through the admin connection and return connection strings. DisposeAsync stops the
 * server and removes the folder. External tools are started through RunPg and Run, which turn a
 * failure or a timeout into InvalidOperationException.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Ghostlane.Server.Tests.Support;

/// <summary>A throwaway PostgreSQL server in a temporary folder, started once for the test run; each server under test gets its own database.</summary>
public sealed class PostgresFixture : IAsyncLifetime
{
    string m_Dir = "";
    string m_Bin = "";
    int m_Port;
    /// <summary>
    /// Set when the tests run as root, because initdb and the server refuse to run under that
    /// account.
    /// </summary>
    bool m_AsPostgresUser;
    /// <summary>
    /// Raised with Interlocked, so tests asking for databases at the same time get different
    /// numbers.
    /// </summary>
    int m_Count;

    /// <summary>
    /// Pooling is off so that an admin connection really closes after use and does not linger
    /// against the server's connection limit.
    /// </summary>
    public string AdminConnection => $"Host=127.0.0.1;Port={m_Port};Username=postgres;Database=postgres;Pooling=false";

    public async Task InitializeAsync()
    {
        m_Bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL server binaries not found (pg_config --bindir, /usr/lib/postgresql/*/bin); install the postgresql package");
        m_Dir = Path.Combine(Path.GetTempPath(), "ghostlane-pg-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(m_Dir);
        m_AsPostgresUser = Environment.UserName == "root";
        // The folder was made by root, so it must be given to the postgres user before initdb can
        // write in it.
        if (m_AsPostgresUser)
            Run("chown", $"postgres {m_Dir}");
        m_Port = FreePort();
        // Trust authentication is why the connection strings carry no password. The superuser is
        // named postgres whatever the system user is called.
        RunPg("initdb", $"-D {m_Dir}/data -A trust -U postgres --no-sync -E UTF8");
        // With -w the call returns once the server is ready. The -l log file matters too: without
        // it the server would inherit Run's redirected pipes and keep them open, and reading them
        // to the end would not finish. The limit of 300 leaves room for several pools of 80.
        RunPg("pg_ctl", $"-D {m_Dir}/data -o \"-p {m_Port} -k {m_Dir} -c listen_addresses=127.0.0.1 -c fsync=on -c max_connections=300\" -l {m_Dir}/log -w start");
        // Opening one connection here makes an unreachable server fail the setup, not the first
        // test.
        await using var c = new NpgsqlConnection(AdminConnection);
        await c.OpenAsync();
    }

    /// <summary>A connection string to a fresh, empty database.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        // Gives names like t1_3fa9c2. A leading letter and lowercase hex make a valid identifier
        // without quotes, which matters because CREATE DATABASE takes no parameters.
        string name = "t" + Interlocked.Increment(ref m_Count) + "_" + Guid.NewGuid().ToString("N")[..6];
        await using var c = new NpgsqlConnection(AdminConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
        await cmd.ExecuteNonQueryAsync();
        return $"Host=127.0.0.1;Port={m_Port};Username=postgres;Database={name};Maximum Pool Size=80";
    }

    /// <summary>
    /// A fresh database that accepts at most <paramref name="connectionLimit"/> connections, reached as a role that is
    /// not a superuser (superusers pass every limit); the connection string leaves the pool size to the server.
    /// </summary>
    public async Task<(string Connection, string Name)> NewLimitedDatabaseAsync(int connectionLimit)
    {
        string name = "lim" + Interlocked.Increment(ref m_Count) + "_" + Guid.NewGuid().ToString("N")[..6];
        await using var c = new NpgsqlConnection(AdminConnection);
        await c.OpenAsync();
        // Roles belong to the whole server, not to one database, so a second call would find the
        // role already there. PostgreSQL has no CREATE ROLE IF NOT EXISTS, hence the block.
        await using (var role = new NpgsqlCommand("DO $$BEGIN IF NOT EXISTS (SELECT FROM pg_roles WHERE rolname = 'limited') THEN CREATE ROLE limited LOGIN; END IF; END$$", c))
            await role.ExecuteNonQueryAsync();
        // Ownership lets the limited role create its tables in the new database.
        await using (var cmd = new NpgsqlCommand($"CREATE DATABASE {name} OWNER limited CONNECTION LIMIT {connectionLimit}", c))
            await cmd.ExecuteNonQueryAsync();
        return ($"Host=127.0.0.1;Port={m_Port};Username=limited;Database={name}", name);
    }

    /// <summary>Runs one statement as the superuser.</summary>
    public async Task AdminAsync(string sql)
    {
        await using var c = new NpgsqlConnection(AdminConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }

    public Task DisposeAsync()
    {
        try
        {
            // Immediate mode skips the orderly shutdown, which is fine as the data is deleted
            // next. A failed stop is ignored so that the cleanup goes on.
            RunPg("pg_ctl", $"-D {m_Dir}/data -m immediate stop");
        }
        catch (InvalidOperationException)
        {
        }
        // Drops pooled connections that point at the stopped server.
        NpgsqlConnection.ClearAllPools();
        try
        {
            Directory.Delete(m_Dir, true);
        }
        catch (IOException)
        {
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Asks pg_config first, then tries the versioned folders in descending text order, so 16 comes
    /// before 14. Returns null when no candidate has both tools, and InitializeAsync turns that
    /// into an error.
    /// </summary>
    static string? FindBin()
    {
        var candidates = new List<string>();
        try
        {
            // A missing pg_config raises Win32Exception and a failing one
            // InvalidOperationException; both just mean moving on to the folders.
            candidates.Add(Run("pg_config", "--bindir").Trim());
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
        if (Directory.Exists("/usr/lib/postgresql"))
            candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(d => Path.Combine(d, "bin")));
        // A pg_config can be installed without the server, so both programs must exist in the
        // folder.
        return candidates.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    void RunPg(string tool, string args)
    {
        string exe = Path.Combine(m_Bin, tool);
        if (m_AsPostgresUser)
            Run("runuser", $"-u postgres -- {exe} {args}");
        else
            Run(exe, args);
    }

    static string Run(string file, string args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {file}");
        // Both streams are read while the process runs. If they were read after the wait, a tool
        // that filled a pipe buffer would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Kills the child processes as well, since runuser starts the real tool as one.
            p.Kill(true);
            throw new InvalidOperationException($"{file} {args} timed out");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {args} failed ({p.ExitCode}): {stderr.Result}{stdout.Result}");
        return stdout.Result;
    }

    /// <summary>A loopback port nobody listens on right now.</summary>
    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, known once the listener has started.
        // Disposing the listener releases it for the PostgreSQL server.
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
