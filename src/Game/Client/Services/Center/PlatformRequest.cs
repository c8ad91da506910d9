using Clingshot.Client.Json;
using Clingshot.Engine.Platform;

namespace Clingshot.Client.Services;

/// <summary>
/// One request of the platform API: POST to "/api/" plus the method in lower case with "." as "/", the body
/// {"P": params} as raw-DEFLATE JSON; the answer {"P": payload} or {"E": service error}.
/// </summary>
public static class PlatformRequest
{
    /// <summary>"Report.Upload" is sent to "/api/report/upload".</summary>
    public static string PathFor(string method) => "/api/" + method.ToLowerInvariant().Replace('.', '/');

    /// <summary>Order methods go to the order service; the rest to the platform API.</summary>
    public static string BaseFor(string method) =>
        method.StartsWith("Order.", StringComparison.OrdinalIgnoreCase) ? Endpoints.OrderService : Endpoints.PlatformApi;

    /// <summary><paramref name="cb"/> gets (transport error, service error, payload), exactly one present, on the game loop.</summary>
    public static void Send(string method, JObject @params, TimeSpan timeout, Action<string?, string?, JToken?>? cb)
    {
        var body = new JObject { { "P", @params } }.ToString();
        Http.PostJson(BaseFor(method) + PathFor(method), body, r =>
        {
            var (transport, service, payload) = Read(r);
            cb?.Invoke(transport, service, payload);
        }, timeout, deflate: true);
    }

    /// <summary>The envelope of an answer: a failed exchange, an answer that is no object, "E", or "P".</summary>
    public static (string? Transport, string? Service, JToken? Payload) Read(HttpResult r)
    {
        if (!r.Ok) return (string.IsNullOrEmpty(r.Error) ? $"HTTP {r.Status}" : r.Error, null, null);
        if (JObject.OptParse(r.Text, null) is not { } answer) return (null, "Response format error!", null);
        if (answer["E"].GetString() is { } error) return (null, error, null);
        return (null, null, answer["P"]);
    }
}
