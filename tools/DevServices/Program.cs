namespace Clingshot.Tools.DevServices;

/// <summary>
/// DevServices: loopback stand-ins for the maker's account service, platform API, order service and cross-promotion
/// service. `dotnet run --project tools/DevServices -- --port 0 --data DIR` prints "listening on http://127.0.0.1:PORT"
/// once it accepts requests, and runs until stopped (Ctrl+C or SIGTERM).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        DevOptions options;
        try
        {
            options = DevOptions.Parse(args);
        }
        catch (DevOptionsException e)
        {
            if (e.Message.Length > 0) Console.Error.WriteLine("DevServices: " + e.Message);
            Console.Error.WriteLine(DevOptions.Usage);
            return e.Message.Length > 0 ? 2 : 0;
        }

        DevServer server;
        try
        {
            server = await DevServer.StartAsync(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"DevServices: cannot start with --port {options.Port} --data \"{options.DataDir}\": {e.Message}");
            return 1;
        }
        await using (server)
        {
            Console.WriteLine($"listening on {server.BaseUrl}");
            // A stand-in's secret, for the developer who plays the store: only the confirm call takes it.
            Console.WriteLine($"dev secret (for /api/order/confirm): {options.DevSecret}");
            await server.WaitForShutdownAsync();
        }
        return 0;
    }

    /// <summary>Every service's endpoints, one line each: a service adds its line here and its code in its own files.</summary>
    public static void MapServices(WebApplication app, DevDb db, DevOptions options)
    {
        app.MapPlatformApi(db, options);
        app.MapOrders(db, options);
        app.MapAccountService(db, options);
        app.MapCrossPromoService(db, options);
    }
}
