using System.Text.Json.Nodes;

namespace Clingshot.Tools.DevServices;

/// <summary>
/// The forms of the account and cross-promotion services and their answers {"code", "msg", "data"}. A request that
/// is not a form, is too large or lacks a field is refused with the services' error envelope, naming the problem.
/// Field values are taken as sent: a password is never trimmed.
/// </summary>
public static class AccountForms
{
    /// <summary>These forms are a few short fields; anything larger is refused unread.</summary>
    public const long MaxFormBytes = 16 * 1024;

    public static async Task<IFormCollection> ReadForm(HttpContext ctx)
    {
        if (ctx.Request.ContentLength is > MaxFormBytes)
            throw new BadRequestException($"The form is larger than {MaxFormBytes} bytes", StatusCodes.Status413PayloadTooLarge);
        return await DevRequest.ReadFormAsync(ctx);
    }

    /// <summary>A field that is there exactly once; it may be empty.</summary>
    public static string Required(IFormCollection form, string name)
    {
        var value = form[name];
        if (value.Count == 0) throw new BadRequestException($"The form lacks the field \"{name}\"");
        if (value.Count > 1) throw new BadRequestException($"The form has the field \"{name}\" more than once");
        return value[0] ?? "";
    }

    /// <summary>A field that is there exactly once and not empty.</summary>
    public static string NonEmpty(IFormCollection form, string name)
    {
        var value = Required(form, name);
        if (value.Length == 0) throw new BadRequestException($"The form field \"{name}\" is empty");
        return value;
    }

    public static IResult Answer(int code, string msg, JsonNode? data) =>
        Results.Content(new JsonObject { ["code"] = code, ["msg"] = msg, ["data"] = data }.ToJsonString(), "application/json; charset=utf-8");

    /// <summary>A POST route over a form; faults go to the services' error envelope.</summary>
    public static void MapForm(WebApplication app, string path, Func<HttpRequest, IFormCollection, IResult> handle) =>
        // Written out here: a lambda that returns its result would be taken as a plain request delegate, and the
        // result dropped unsent.
        app.MapPost(path, async (HttpContext ctx) =>
        {
            var form = await ReadForm(ctx);
            await handle(ctx.Request, form).ExecuteAsync(ctx);
        });
}
