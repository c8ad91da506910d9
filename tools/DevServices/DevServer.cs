using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Clingshot.Tools.DevServices;

/// <summary>
/// One running DevServices: Kestrel on 127.0.0.1 only, the SQLite file, and every service's endpoints. Tests start it
/// in-process with port 0 and read <see cref="BaseUrl"/>; the program does the same from the command line.
/// </summary>
public sealed class DevServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, int> requests;

    public DevOptions Options { get; }
    public DevDb Db { get; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; }

    private DevServer(WebApplication app, DevOptions options, DevDb db, string baseUrl, ConcurrentDictionary<string, int> requests)
    {
        this.app = app;
        this.requests = requests;
        Options = options;
        Db = db;
        BaseUrl = baseUrl;
    }

    /// <summary>Returns once Kestrel accepts requests.</summary>
    public static async Task<DevServer> StartAsync(DevOptions options, CancellationToken ct = default)
    {
        var db = new DevDb(options.DataDir);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Loopback only: these are stand-ins with no real security, never to be reached from another machine.
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        // Framework logs stay at warnings: request lines and bodies (passwords, tokens, card numbers) are never logged.
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Clingshot", LogLevel.Information);
        // The exception handler would log every refused request with its stack trace; WriteError logs one line instead.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Diagnostics", LogLevel.None);
        options.Logging?.Invoke(builder.Logging);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(db);

        var app = builder.Build();
        var requests = new ConcurrentDictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        app.Use((ctx, next) =>
        {
            requests.AddOrUpdate(ctx.Request.Path.Value ?? "", 1, (_, n) => n + 1);
            return next(ctx);
        });
        app.UseExceptionHandler(errors => errors.Run(WriteError));
        app.UseStatusCodePages(async ctx =>
        {
            var r = ctx.HttpContext.Response;
            if (r.HasStarted || r.ContentLength > 0 || r.ContentType is not null) return;
            string text = r.StatusCode switch
            {
                404 => $"No such endpoint: {ctx.HttpContext.Request.Path}",
                405 => $"Method {ctx.HttpContext.Request.Method} is not allowed on {ctx.HttpContext.Request.Path}",
                _ => $"HTTP {r.StatusCode}",
            };
            LogRefused(ctx.HttpContext, r.StatusCode, r.StatusCode switch { 404 => "no such endpoint", 405 => "method not allowed", _ => "refused" });
            await Envelope.ErrorResult(r.StatusCode, text).ExecuteAsync(ctx.HttpContext);
        });
        Program.MapServices(app, db, options);

        await app.StartAsync(ct);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        var port = new Uri(address).Port;
        var baseUrl = $"http://127.0.0.1:{port}";
        // Addresses handed out (pictures) use the configured public address; by default the one it listens on.
        options.PublicUrl ??= baseUrl;
        return new DevServer(app, options, db, baseUrl, requests);
    }

    /// <summary>
    /// A fault in a request becomes the error envelope: the request's own faults with their message, anything else as
    /// a bare "internal error". Each is logged as one line of its kind and path: never the message (it may quote the
    /// body) nor a stack trace.
    /// </summary>
    private static async Task WriteError(HttpContext ctx)
    {
        var error = ctx.Features.Get<IExceptionHandlerFeature>()?.Error;
        if (ctx.RequestAborted.IsCancellationRequested) return;   // the client went away: nobody to answer
        int status;
        string message, kind;
        switch (error)
        {
            case BadRequestException bad:
                status = bad.Status;
                message = bad.Message;
                kind = KindOf(status);
                break;
            case Microsoft.AspNetCore.Http.BadHttpRequestException bad:
                status = bad.StatusCode;
                message = bad.StatusCode == StatusCodes.Status413PayloadTooLarge
                    ? "The request body is larger than the services accept"
                    : "The request cannot be read";
                kind = KindOf(status);
                break;
            default:
                status = StatusCodes.Status500InternalServerError;
                message = "internal error";
                kind = "internal error " + error?.GetType().Name;
                break;
        }
        LogRefused(ctx, status, kind);
        await Envelope.ErrorResult(status, message).ExecuteAsync(ctx);
    }

    private static string KindOf(int status) => status switch
    {
        StatusCodes.Status403Forbidden => "forbidden",
        StatusCodes.Status413PayloadTooLarge => "body too large",
        StatusCodes.Status415UnsupportedMediaType => "unsupported body",
        _ => "bad request",
    };

    /// <summary>"Refused KIND: METHOD PATH (STATUS)".</summary>
    private static void LogRefused(HttpContext ctx, int status, string kind)
    {
        var log = ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Clingshot.DevServices");
        if (status >= 500) log.LogError("Refused {Kind}: {Method} {Path} ({Status})", kind, ctx.Request.Method, ctx.Request.Path.Value, status);
        else log.LogWarning("Refused {Kind}: {Method} {Path} ({Status})", kind, ctx.Request.Method, ctx.Request.Path.Value, status);
    }

    /// <summary>How many requests have arrived for <paramref name="path"/> (e.g. "/api/order/getlist").</summary>
    public int RequestCount(string path) => requests.TryGetValue(path, out var n) ? n : 0;

    public async Task StopAsync() => await app.StopAsync();

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
