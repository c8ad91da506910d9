/*
 * Gives the rendering tests real files to load. `TestContent` owns a uniquely named folder under
 * the system's temporary path and deletes it on disposal; its picture and text writers both end in
 * `Write`. `TestPng` builds the picture bytes in memory, from pixel callback to compressed rows to
 * checksummed chunks, so tests need no stored images.
 */
using System.IO.Compression;
using System.Text;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Tests.Rendering;

/// <summary>Small PNGs and a throw-away content folder for tests.</summary>
internal sealed class TestContent : IDisposable
{
    public TestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "clingshot-render-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string Write(string path, byte[] bytes)
    {
        var file = Path.Combine(Root, path);
        // The path may contain subfolders, such as "UI/Panel.sheet.json", and they must exist
        // before the file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    public string WritePng(string path, int width, int height, Func<int, int, Color> pixel) =>
        Write(path + ".png", TestPng.Encode(width, height, pixel));

    public string WriteText(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

internal static class TestPng
{
    /// <summary>An RGBA PNG (no filter, zlib) with pixels from the top-left.</summary>
    public static byte[] Encode(int width, int height, Func<int, int, Color> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // A PNG row starts with its filter type; 0 means the bytes that follow are stored
            // unchanged.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                raw.WriteByte(c.R); raw.WriteByte(c.G); raw.WriteByte(c.B); raw.WriteByte(c.A);
            }
        }
        var z = new MemoryStream();
        // The compressor must be closed before `z` is read, because closing writes the last block
        // and the checksum. `leaveOpen` keeps `z` usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BE(ihdr, 0, width); BE(ihdr, 4, height);
        // Eight bits per channel and colour type 6, which is RGBA. The last three header bytes
        // stay 0: standard compression, standard filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// PNG integers put the high byte first: 270 becomes 0, 0, 1, 14.
    /// </summary>
    private static void BE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so these two are joined first.
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4]; BE(crc, 0, (int)Crc(body));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG requires it: low bit first, starting from all ones and inverted at the
    /// end.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
