/*
 * Sets up a private PostgreSQL cluster, hands out its connection string and removes it again on
 * Dispose. Start finds the binaries, makes a data folder, picks a free port, then runs initdb and
 * pg_ctl in that order through Pg, which chooses the user, and Run, which turns a failing exit
 * code into an exception. CpuTime can be read at any time in between; it is a running total, so
 * callers subtract two readings.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ghostlane.Bench;

/// <summary>A throwaway PostgreSQL server in a temporary folder for one benchmark run.</summary>
public sealed class PgInstance : IDisposable
{
    readonly string m_Dir;
    readonly string m_Bin;
    readonly bool m_AsPostgres;

    public string Connection { get; }

    PgInstance(string dir, string bin, bool asPostgres, int port)
    {
        m_Dir = dir;
        m_Bin = bin;
        m_AsPostgres = asPostgres;
        Connection = $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres;Maximum Pool Size=100";
    }

    public static PgInstance Start()
    {
        var bins = new List<string>();
        // A missing or failing pg_config is no error yet; the folders searched next may still hold
        // the tools.
        try { bins.Add(Run("pg_config", "--bindir").Trim()); } catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        if (Directory.Exists("/usr/lib/postgresql"))
            bins.AddRange(Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(d => Path.Combine(d, "bin")));
        var bin = bins.FirstOrDefault(b => File.Exists(Path.Combine(b, "pg_ctl"))) ?? throw new InvalidOperationException("PostgreSQL binaries not found");
        var dir = Path.Combine(Path.GetTempPath(), "ghostlane-bench-pg-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        // PostgreSQL refuses to run as root, so under root the folder is given to the postgres
        // user and Pg runs the tools as that user.
        bool asPostgres = Environment.UserName == "root";
        if (asPostgres)
            Run("chown", $"postgres {dir}");
        // Binding to port 0 makes the system pick a free port; the listener must stop before the
        // server can bind the same number.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var pg = new PgInstance(dir, bin, asPostgres, port);
        pg.Pg("initdb", $"-D {dir}/data -A trust -U postgres -E UTF8");
        // -w waits until the server accepts connections. -l sends its output to a file; otherwise
        // it would inherit the redirected pipes and Run would wait for their end.
        pg.Pg("pg_ctl", $"-D {dir}/data -o \"-p {port} -k {dir} -c listen_addresses=127.0.0.1 -c max_connections=300\" -l {dir}/log -w start");
        return pg;
    }

    void Pg(string tool, string args)
    {
        var exe = Path.Combine(m_Bin, tool);
        if (m_AsPostgres)
            Run("runuser", $"-u postgres -- {exe} {args}");
        else
            Run(exe, args);
    }

    static string Run(string file, string args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(file);
        // Both streams are drained while the tool runs, since a full pipe would block it and
        // WaitForExit would never return.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {args}: {e.Result}{o.Result}");
        return o.Result;
    }

    /// <summary>CPU time used so far by the PostgreSQL server: the postmaster, its exited children and its live backends.</summary>
    public TimeSpan CpuTime()
    {
        var pidFile = Path.Combine(m_Dir, "data", "postmaster.pid");
        if (!File.Exists(pidFile) || !int.TryParse(File.ReadLines(pidFile).First().Trim(), out int master))
            return TimeSpan.Zero;
        long ticks = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid))
                continue;
            string stat;
            // A process may end between the listing and this read; it is then left out.
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); } catch (IOException) { continue; } catch (UnauthorizedAccessException) { continue; }
            // Fields after the parenthesised name: state ppid … utime(14) stime(15) cutime(16) cstime(17).
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            int ppid = int.Parse(f[1]);
            // The split starts at field 3, so field 14 is f[11]. Only the postmaster's child times
            // are added: they hold the backends it has reaped, while live ones are counted by
            // their own entries.
            if (pid == master)
                ticks += long.Parse(f[11]) + long.Parse(f[12]) + long.Parse(f[13]) + long.Parse(f[14]);
            else if (ppid == master)
                ticks += long.Parse(f[11]) + long.Parse(f[12]);
        }
        // Takes 100 clock ticks to the second, so 250 ticks give 2.5 s.
        return TimeSpan.FromSeconds(ticks / 100.0);
    }

    public void Dispose()
    {
        // An immediate stop skips the shutdown checkpoint, which is fine for data that is deleted
        // next.
        try { Pg("pg_ctl", $"-D {m_Dir}/data -m immediate stop"); } catch (InvalidOperationException) { }
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}
