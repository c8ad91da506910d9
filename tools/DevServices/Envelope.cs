using System.Text.Json.Nodes;

namespace Clingshot.Tools.DevServices;

/// <summary>
/// The error answer every DevServices endpoint gives: {"code": -1, "msg": text, "E": text}. Each client reads its
/// own member ("code"/"msg" for the account and cross-promotion services, "E" for the platform API), so one shape
/// reads as a failure to all of them. The text says what was wrong with the request and never carries a stack trace.
/// </summary>
public static class Envelope
{
    public static JsonObject Error(string message) => new() { ["code"] = -1, ["msg"] = message, ["E"] = message };

    public static IResult ErrorResult(int status, string message) =>
        Results.Content(Error(message).ToJsonString(), "application/json; charset=utf-8", null, status);

    /// <summary>A platform API answer: {"P": payload}.</summary>
    public static IResult Payload(JsonNode? payload) =>
        Results.Content(new JsonObject { ["P"] = payload }.ToJsonString(), "application/json; charset=utf-8");

    /// <summary>A platform API service error, answered 200 so the client reads it as "E" rather than a transport failure.</summary>
    public static IResult ServiceError(string message) =>
        Results.Content(new JsonObject { ["E"] = message }.ToJsonString(), "application/json; charset=utf-8");
}

/// <summary>A request the services cannot read; answered 400 (or <see cref="Status"/>) with the error envelope.</summary>
public sealed class BadRequestException(string message, int status = StatusCodes.Status400BadRequest) : Exception(message)
{
    public int Status { get; } = status;
}
