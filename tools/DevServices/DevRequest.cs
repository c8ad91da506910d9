using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Clingshot.Tools.DevServices;

/// <summary>Reading request bodies with the body limit applied, and failing with a message that names the fault.</summary>
public static class DevRequest
{
    /// <summary>
    /// The body as text: inflated when "Content-Encoding" is "deflate" (raw RFC 1951), with the inflated size held
    /// to the same limit as the sent one so a small body cannot blow up in memory.
    /// </summary>
    public static async Task<string> ReadTextAsync(HttpContext ctx, long maxBytes)
    {
        var raw = await ReadLimitedAsync(ctx.Request.Body, maxBytes, "request body");
        var encoding = ctx.Request.Headers.ContentEncoding.ToString();
        byte[] bytes;
        if (encoding.Length == 0 || encoding.Equals("identity", StringComparison.OrdinalIgnoreCase)) bytes = raw;
        else if (encoding.Equals("deflate", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                using var inflater = new DeflateStream(new MemoryStream(raw), CompressionMode.Decompress);
                bytes = await ReadLimitedAsync(inflater, maxBytes, "inflated request body");
            }
            catch (InvalidDataException)
            {
                throw new BadRequestException("The body is marked \"Content-Encoding: deflate\" but is not raw DEFLATE data");
            }
        }
        else throw new BadRequestException($"Unsupported \"Content-Encoding: {encoding}\" (only deflate is read)",
            StatusCodes.Status415UnsupportedMediaType);
        try
        {
            return new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new BadRequestException("The body is not UTF-8 text");
        }
    }

    /// <summary>The body as a JSON object.</summary>
    public static async Task<JsonObject> ReadJsonObjectAsync(HttpContext ctx, long maxBytes)
    {
        var node = ParseJson(await ReadTextAsync(ctx, maxBytes));
        return node as JsonObject ?? throw new BadRequestException("The body is JSON but not an object");
    }

    // A name given twice would otherwise read as one of the two values, or fail deep inside a handler as a 500.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>The body's JSON; text that is not JSON, or an object naming a member twice, is a 400 saying so.</summary>
    public static JsonNode? ParseJson(string text)
    {
        try { return JsonNode.Parse(text, documentOptions: Strict); }
        catch (JsonException e) when (e.Message.Contains("uplicate", StringComparison.Ordinal))
        {
            throw new BadRequestException($"The body names a member twice: {e.Message}");
        }
        catch (JsonException e) { throw new BadRequestException($"The body is not JSON: {e.Message}"); }
    }

    /// <summary>The URL-encoded form of a POST; anything else is refused with a message saying what was expected.</summary>
    public static async Task<IFormCollection> ReadFormAsync(HttpContext ctx)
    {
        if (!ctx.Request.HasFormContentType)
            throw new BadRequestException("Expected a form body (\"Content-Type: application/x-www-form-urlencoded\")",
                StatusCodes.Status415UnsupportedMediaType);
        try
        {
            return await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (InvalidDataException e)
        {
            throw new BadRequestException($"The form cannot be read: {e.Message}");
        }
    }

    /// <summary>A form field, trimmed; a missing or empty one fails naming the field.</summary>
    public static string Required(IFormCollection form, string field)
    {
        var v = form[field].ToString().Trim();
        if (v.Length == 0) throw new BadRequestException($"The form field \"{field}\" is missing or empty");
        return v;
    }

    private static async Task<byte[]> ReadLimitedAsync(Stream s, long maxBytes, string what)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await s.ReadAsync(chunk)) > 0)
        {
            if (buffer.Length + n > maxBytes)
                throw new BadRequestException($"The {what} is larger than {maxBytes} bytes",
                    StatusCodes.Status413PayloadTooLarge);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
