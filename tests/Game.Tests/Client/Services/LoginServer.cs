using Clingshot.DevServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// The account and cross-promotion services on 127.0.0.1 with a free port, over a fresh SQLite file, in this
/// process. Every line the services log is kept in <see cref="Log"/>, so a test can search it.
/// </summary>
internal sealed class LoginServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly string _dir;
    private readonly LineLogger _log = new();

    public string Address { get; }
    public AccountStore Accounts { get; }
    public string DatabasePath { get; }
    public string Log => _log.Text;

    /// <summary>The paths of the requests the services received, in order.</summary>
    public IReadOnlyList<string> Requests { get { lock (_requests) return _requests.ToList(); } }
    private readonly List<string> _requests = new();

    // Few iterations keep each test's handful of logins quick; the hashing itself is the same.
    public const int TestIterations = 1000;

    public LoginServer()
    {
        _dir = Path.Combine(Path.GetTempPath(), "clingshot-login-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Trace);
        builder.Logging.AddProvider(_log);
        _app = builder.Build();
        _app.Use(async (context, next) =>
        {
            lock (_requests) _requests.Add(context.Request.Path.Value ?? "");
            await next(context);
        });
        DatabasePath = Path.Combine(_dir, "services.db");
        Accounts = _app.MapAccountService(DatabasePath, TestIterations);
        _app.MapCrossPromoService(DatabasePath);
        _app.StartAsync().GetAwaiter().GetResult();
        Address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)_app).Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private sealed class LineLogger : ILoggerProvider, ILogger
    {
        private readonly List<string> _lines = new();
        public string Text { get { lock (_lines) return string.Join("\n", _lines); } }
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (_lines) _lines.Add(formatter(state, exception) + (exception is null ? "" : " " + exception));
        }
        public void Dispose() { }
    }
}
