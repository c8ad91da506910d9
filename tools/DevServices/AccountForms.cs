using Microsoft.AspNetCore.Http;

namespace Clingshot.DevServices;

/// <summary>
/// Reading a service's URL-encoded form and answering in its envelope {"code", "msg", "data"}. A request that is
/// not a form, is too large, or lacks a field gets HTTP 400 with an envelope that names the problem, never a trace.
/// </summary>
public static class AccountForms
{
    /// <summary>Forms of these services are a few short fields; anything larger is refused unread.</summary>
    public const long MaxFormBytes = 16 * 1024;

    public sealed class FormException(string message) : Exception(message);

    public static async Task<IFormCollection> ReadForm(HttpRequest request)
    {
        if (request.ContentLength is > MaxFormBytes) throw new FormException($"the form is larger than {MaxFormBytes} bytes");
        if (!request.HasFormContentType) throw new FormException("the body is not a URL-encoded form");
        try
        {
            return await request.ReadFormAsync(new Microsoft.AspNetCore.Http.Features.FormOptions
            {
                ValueLengthLimit = (int)MaxFormBytes,
                KeyLengthLimit = 256,
                ValueCountLimit = 32,
            });
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            throw new FormException("the form could not be read: " + e.Message);
        }
    }

    public static string Required(IFormCollection form, string name)
    {
        var value = form[name];
        if (value.Count == 0) throw new FormException($"the form lacks the field \"{name}\"");
        if (value.Count > 1) throw new FormException($"the form has the field \"{name}\" more than once");
        return value[0] ?? "";
    }

    public static string Optional(IFormCollection form, string name) => form[name].Count == 1 ? form[name][0] ?? "" : "";

    public static IResult Envelope(int code, string msg, object? data = null) =>
        Results.Json(new Dictionary<string, object?> { ["code"] = code, ["msg"] = msg, ["data"] = data ?? new Dictionary<string, object?>() });

    public static IResult BadForm(int code, string msg) =>
        Results.Json(new Dictionary<string, object?> { ["code"] = code, ["msg"] = msg, ["data"] = null }, statusCode: StatusCodes.Status400BadRequest);

    public static IResult Failed(int code) =>
        Results.Json(new Dictionary<string, object?> { ["code"] = code, ["msg"] = "the service failed; it is logged", ["data"] = null },
            statusCode: StatusCodes.Status500InternalServerError);
}
