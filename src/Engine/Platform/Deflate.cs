using System.IO.Compression;
using System.Text;

namespace Clingshot.Engine.Platform;

/// <summary>
/// Raw DEFLATE (RFC 1951: no zlib or gzip wrapper), as request bodies sent with "Content-Encoding: deflate" carry it.
/// </summary>
public static class Deflate
{
    public static byte[] Compress(ReadOnlySpan<byte> data, CompressionLevel level = CompressionLevel.Optimal)
    {
        // The platform writes nothing at all for no input, which no inflater accepts: send the one empty final block.
        if (data.IsEmpty) return [0x03, 0x00];
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, level, leaveOpen: true)) deflate.Write(data);
        return output.ToArray();
    }

    public static byte[] CompressText(string text, CompressionLevel level = CompressionLevel.Optimal) =>
        Compress(Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))), level);

    /// <summary>
    /// The data inflated. Data that is not raw DEFLATE (a zlib or gzip wrapper included), or that inflates past
    /// <paramref name="maxLength"/> bytes, throws <see cref="InvalidDataException"/>. The platform's inflater does not
    /// tell a stream cut short from a whole one: such data gives what it holds, so callers that must know send a length.
    /// </summary>
    public static byte[] Decompress(ReadOnlySpan<byte> data, int maxLength = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        using var input = new MemoryStream(data.ToArray(), writable: false);
        using var inflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = inflate.Read(buffer)) > 0)
            {
                if (output.Length + n > maxLength)
                    throw new InvalidDataException($"Deflated data inflates past the limit of {maxLength} bytes");
                output.Write(buffer, 0, n);
            }
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("Deflated data", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"Deflated data is damaged: {e.Message}", e);
        }
        return output.ToArray();
    }

    public static string DecompressText(ReadOnlySpan<byte> data, int maxLength = int.MaxValue) =>
        Encoding.UTF8.GetString(Decompress(data, maxLength));
}
