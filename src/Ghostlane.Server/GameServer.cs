/*
 * Assembles the HTTP application from options and gives it two routes: a health probe that queries
 * the database, and a POST endpoint for the game's requests. BuildAsync does everything short of
 * listening, so a host can run the result itself; StartAsync builds, starts and wraps the
 * application in a handle. One GameService and one database are created per application and
 * captured by the route handlers. A game request goes through ServeAsync, which checks its name
 * and form, has GameService compute the reply, and turns refusals and database failures into
 * status codes.
 */
using System.Diagnostics;
using Ghostlane.Protocol.Tables;
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Rules;
using Ghostlane.Server.Service;
using Ghostlane.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ghostlane.Server;

/// <summary>The game server: builds the web application over a migrated store and runs it, standalone or inside the game.</summary>
public static class GameServer
{
    /// <summary>Starts a server and returns once it listens; the handle names the bound address and stops it.</summary>
    public static async Task<GameServerHandle> StartAsync(GameServerOptions options, CancellationToken ct = default)
    {
        var app = await BuildAsync(options, ct);
        await app.StartAsync(ct);
        // Read only after the start: with port 0 in Urls, the real port is known once the socket
        // is bound.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
            ?? throw new InvalidOperationException("the server reports no address");
        // When Urls lists several addresses, the handle names just the first.
        return new GameServerHandle(app, addresses.First(), options.BasePath);
    }

    /// <summary>Loads the design data and course summaries, opens and migrates the database, and maps the endpoints.</summary>
    public static async Task<WebApplication> BuildAsync(GameServerOptions options, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        builder.Logging.ClearProviders();
        if (options.JsonLogs)
            builder.Logging.AddJsonConsole(j => j.UseUtcTimestamp = true);
        else
            builder.Logging.AddSimpleConsole(s => s.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.LogLevel);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.Configure<FormOptions>(f =>
        {
            // The form limits equal the body limit, so a single field may fill the whole body.
            // This one is an int, so MaxBodyBytes has to stay within int range; the default is
            // 262144.
            f.ValueLengthLimit = (int)options.MaxBodyBytes;
            f.MultipartBodyLengthLimit = options.MaxBodyBytes;
            // A form with 65 values makes ReadFormAsync throw InvalidDataException, which
            // ServeAsync turns into a refusal.
            f.ValueCountLimit = 64;
        });

        // Without preset tables GameData.json must exist, as a missing file ends the start with an
        // exception; a missing scenes folder merely yields no summaries.
        var tables = options.Tables ?? GameDataJson.Read(await File.ReadAllTextAsync(Path.Combine(options.DataFolder, "GameData.json"), ct));
        var summaries = options.Summaries ?? CourseSummaryReader.ReadFolder(Path.Combine(options.DataFolder, "scenes"));
        var rules = new GameRules(tables, summaries);
        var db = Database.Open(options.Database, options.DbPoolSize);
        if (db.Dialect == Dialect.Sqlite)
        {
            // SQLite calls block their thread; enough threads up front keeps a burst of requests from waiting on pool growth.
            ThreadPool.GetMinThreads(out int workers, out int io);
            // Raises the minimum without lowering it: 8 workers become 64, 128 stay 128. The I/O
            // minimum is passed back unchanged.
            ThreadPool.SetMinThreads(Math.Max(workers, 64), io);
        }
        // Runs before the application is built, so no request can meet an older schema.
        await Migrations.ApplyAsync(db, ct);
        var store = new Store(db, options.Clock, options.DayOffsetHours);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Ghostlane.Server");
        var tokens = new SessionTokens(SessionTokens.LoadKey(options.TokenKey, options.TokenKeyFile, n => log.LogWarning("{Note}", n)), options.Clock);
        var service = new GameService(store, rules, options, tokens, log);
        // ApplicationStopped comes after the server has finished stopping, so the database
        // outlives the requests being drained. The callback is synchronous and therefore blocks
        // until disposal ends.
        app.Lifetime.ApplicationStopped.Register(() => db.DisposeAsync().AsTask().GetAwaiter().GetResult());
        log.LogInformation("game server on {Engine}, schema {Schema}, {Courses} courses ({Summaries} with geometry), stat version {StatVersion}",
            db.Dialect, Migrations.Latest, tables.m_Course.Length, summaries.Count, rules.StatVersion);

        app.MapGet("/health", async (HttpContext http, CancellationToken rct) =>
        {
            try
            {
                // A real round trip, so the probe fails when the process is up but its database
                // does not answer. Cancellation is not caught below, which keeps a caller hanging
                // up from being logged as an unreachable database.
                await db.ReadAsync(async c =>
                {
                    await using var cmd = c.CreateCommand();
                    cmd.CommandText = "SELECT 1";
                    return await cmd.ExecuteScalarAsync(rct);
                }, rct);
                return Results.Json(new HealthReply("ok", db.Dialect.ToString().ToLowerInvariant(), Migrations.Latest));
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogError(e, "health check: database unreachable");
                http.Response.Headers.RetryAfter = RetryAfterSeconds;
                return Results.Json(new HealthReply("db-unreachable", db.Dialect.ToString().ToLowerInvariant(), Migrations.Latest), statusCode: 503);
            }
        });

        string path = NormaliseBase(options.BasePath) + Requests.ServicePath;
        app.MapPost(path, (HttpContext http) => ServeAsync(http, service, log));
        return app;
    }

    /// <summary>The game sends UTF-8; any other declared charset (UTF-7 above all) is refused rather than decoded.</summary>
    static bool IsUtf8Compatible(string? contentType)
    {
        if (!Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var media))
            return false;
        // The parser keeps quotes around a charset, hence the trimming below. A missing charset
        // passes, and so does us-ascii, whose bytes are the same in UTF-8.
        var charset = media.Charset.Value;
        return string.IsNullOrEmpty(charset)
            || charset.Trim('"').Equals("utf-8", StringComparison.OrdinalIgnoreCase)
            || charset.Trim('"').Equals("utf8", StringComparison.OrdinalIgnoreCase)
            || charset.Trim('"').Equals("us-ascii", StringComparison.OrdinalIgnoreCase);
    }

    const string RetryAfterSeconds = "2";

    static string NormaliseBase(string basePath)
    {
        // Yields either nothing or a path with a leading and no trailing slash, ready to prefix
        // ServicePath: "game/" becomes "/game", while "/" becomes "" and so adds no second slash.
        var p = basePath.Trim().TrimEnd('/');
        return p.Length == 0 ? "" : p.StartsWith('/') ? p : "/" + p;
    }

    static async Task ServeAsync(HttpContext http, GameService service, ILogger log)
    {
        var started = Stopwatch.GetTimestamp();
        // A missing or repeated "m" becomes an empty name instead of several values joined by
        // commas.
        string name = http.Request.Query["m"].Count == 1 ? http.Request.Query["m"][0] ?? "" : "";
        int status = 200;
        try
        {
            // Name and headers are checked before the body is read, so a request refused on these
            // grounds costs no form parsing.
            if (!service.Knows(name))
                throw new RequestRefused(404, "unknown request");
            if (!http.Request.HasFormContentType)
                throw new RequestRefused(415, "not a form");
            if (!IsUtf8Compatible(http.Request.ContentType))
                throw new RequestRefused(415, "form in a charset other than UTF-8");
            IFormCollection form;
            try
            {
                form = await http.Request.ReadFormAsync(http.RequestAborted);
            }
            catch (InvalidDataException e)
            {
                // The form reader throws the same exception type for an exceeded limit and for
                // malformed content, so only the message text separates 413 from 400.
                throw new RequestRefused(e.Message.Contains("limit", StringComparison.OrdinalIgnoreCase) ? 413 : 400, "unreadable form");
            }
            catch (BadHttpRequestException e)
            {
                // Kestrel reports a body above MaxRequestBodySize this way, with status 413; other
                // statuses are answered as 400.
                throw new RequestRefused(e.StatusCode == 413 ? 413 : 400, "unreadable form");
            }
            catch (Exception e) when (e is IOException or FormatException or ArgumentException or InvalidOperationException or NotSupportedException)
            {
                // A cut-off multipart body or one whose parts do not match its boundary: the sender's fault, not ours.
                throw new RequestRefused(400, "unreadable form");
            }
            // A null session is passed on, not refused here.
            int? session = service.SessionOf(http.Request.Headers.Authorization.ToString());
            // The reply is complete before the first byte is written, so a refusal thrown in here
            // can still set the status code.
            var reply = await service.HandleAsync(name, new RequestForm(form), session);
            http.Response.ContentType = "application/json; charset=utf-8";
            // Straight into the response as UTF-8, with the same options as WireJson.Write.
            await System.Text.Json.JsonSerializer.SerializeAsync(http.Response.Body, reply, WireJson.Options, http.RequestAborted);
        }
        catch (RequestRefused r)
        {
            status = r.Status;
            // The client gets the status with an empty body; the reason goes only to the log.
            http.Response.StatusCode = r.Status;
            log.LogInformation("refused {Request}: {Status} {Reason}", name, r.Status, r.Message);
        }
        catch (System.Data.Common.DbException e) when (!http.Response.HasStarted)
        {
            // The transaction was rolled back (or never began: the database refused a connection); the game applies
            // the empty reply as nothing, and other clients know to come back shortly.
            status = 503;
            // Possible only because of the filter above: once the response has started its status
            // is fixed, and the exception passes on to the host.
            http.Response.StatusCode = 503;
            http.Response.Headers.RetryAfter = RetryAfterSeconds;
            log.LogError("{Request} failed in the database: {Error}", name, e.Message);
        }
        finally
        {
            if (log.IsEnabled(LogLevel.Debug))
                log.LogDebug("{Request} {Status} in {Ms:0.0} ms", name, status, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    sealed record HealthReply(string status, string db, int schema);
}
