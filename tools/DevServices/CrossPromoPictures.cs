/*
 * Paints small ad cards pixel by pixel into an RGB buffer and encodes that buffer as a PNG in
 * memory. Draw asks Pixel for the colour at each position, row by row from the top, and hands the
 * filled buffer to Png. Png compresses the rows and writes each section through Chunk, which adds
 * the length and checksum. The result depends on the arguments alone; the CRC table is built once
 * when the type is initialised and then just read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Clingshot.Tools.DevServices;

/// <summary>
/// The cross-promotion ads' pictures, drawn here as plain PNG files: a coloured card with a border, a simple
/// emblem per ad (a circle, a diamond or stripes) and a play mark for ads that install an app.
/// </summary>
public static class CrossPromoPictures
{
    public const int Width = 480, Height = 270;

    public static byte[] Draw(int emblem, (byte R, byte G, byte B) colour, bool install)
    {
        var rgb = new byte[Width * Height * 3];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = Pixel(x, y, emblem, colour, install);
                int i = (y * Width + x) * 3;
                rgb[i] = c.R; rgb[i + 1] = c.G; rgb[i + 2] = c.B;
            }
        return Png(Width, Height, rgb);
    }

    /// <summary>
    /// The first test that matches decides the colour, so the border wins over the emblem, the
    /// emblem over the play mark, and the card shows where nothing else does.
    /// </summary>
    private static (byte R, byte G, byte B) Pixel(int x, int y, int emblem, (byte R, byte G, byte B) c, bool install)
    {
        const byte White = 250;
        if (x < 8 || y < 8 || x >= Width - 8 || y >= Height - 8) return (White, White, White);
        // A soft vertical shade on the card.
        float shade = 0.75f + 0.25f * (1 - (float)y / Height);
        // The shade runs from 1 at the top row to just over 0.75 at the bottom, so the casts
        // cannot overflow: a channel of 232 at y = 135 gives 232 * 0.875 = 203.
        var card = ((byte)(c.R * shade), (byte)(c.G * shade), (byte)(c.B * shade));
        float cx = x - Width * 0.35f, cy = y - Height * 0.5f;
        // Offsets are taken from (168, 135). Any emblem number other than 0 or 1 draws stripes, in
        // 20-pixel columns: x = 80 to 99 is white, 100 to 119 is card.
        bool inside = emblem switch
        {
            0 => cx * cx + cy * cy < 80 * 80,
            1 => MathF.Abs(cx) + MathF.Abs(cy) < 95,
            _ => MathF.Abs(cx) < 90 && MathF.Abs(cy) < 80 && ((x / 20) % 2 == 0),
        };
        if (inside) return (White, White, White);
        if (install)
        {
            // A right-pointing triangle on the right side.
            float px = x - Width * 0.72f, py = y - Height * 0.5f;
            // The half-height shrinks from 44 at px = -35 to 0 at px = 45, which puts the tip on
            // the right.
            if (px > -35 && px < 45 && MathF.Abs(py) < (45 - px) * 0.55f) return (White, White, White);
        }
        return card;
    }

    /// <summary>An 8-bit RGB PNG: signature, header, one zlib image chunk, end.</summary>
    public static byte[] Png(int width, int height, byte[] rgb)
    {
        using var raw = new MemoryStream();
        // Disposing the compressor writes its last data and checksum into raw, so this block must
        // end before raw.ToArray() runs.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgb, y * width * 3, width * 3);
            }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 2; // bit depth 8, colour type RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        // The length counts the data alone, but the checksum covers type and data, so both are
        // joined here first.
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(body));
        s.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
