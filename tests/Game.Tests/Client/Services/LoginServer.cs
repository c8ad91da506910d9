using Clingshot.Tools.DevServices;
using Microsoft.Extensions.Logging;

namespace Clingshot.Game.Tests.Client.Services;

/// <summary>
/// DevServices on 127.0.0.1 with a free port, over a fresh data folder, in this process. Every line it logs is kept
/// in <see cref="Log"/>, so a test can search it; <see cref="Accounts"/> reaches its account tables directly.
/// </summary>
internal sealed class LoginServer : IDisposable
{
    public static readonly string[] AccountPaths =
    [
        "/ucenter/user/login_with_visitor", "/ucenter/user/login_with_username",
        "/ucenter/user/register_with_username", "/ucenter/user/bind_card",
    ];

    private readonly string _dir;
    private readonly LineLogger _log = new();

    public DevServer Server { get; }
    public string Address => Server.BaseUrl;
    public AccountStore Accounts { get; }
    public string DatabasePath => Server.Db.Path;
    public string Log => _log.Text;

    /// <summary>How many requests reached the account service.</summary>
    public int AccountRequests => AccountPaths.Sum(Server.RequestCount);

    public LoginServer()
    {
        _dir = Path.Combine(Path.GetTempPath(), "clingshot-login-tests", Guid.NewGuid().ToString("N"));
        Server = DevServer.StartAsync(new DevOptions { DataDir = _dir, Logging = b => b.AddProvider(_log) }).GetAwaiter().GetResult();
        Accounts = new AccountStore(Server.Db);
    }

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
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
