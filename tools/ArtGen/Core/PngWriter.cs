/*
 * Turns a bitmap into PNG bytes without an image library's encoder. Encode gets straight-alpha
 * rows from StraightRgba, lets Filter try the five PNG row filters on every row, compresses the
 * chosen rows as one zlib stream and wraps the result with Chunk. Chunk relies on the nested Crc32
 * for its checksum. Write encodes fully in memory before it touches the disk, so a failed encode
 * leaves an existing file as it was.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace ArtGen.Core;

/// Writes RGBA PNGs with straight alpha and nothing but IHDR/IDAT/IEND, so the bytes depend only on
/// the pixels (no time stamps, no encoder version strings).
public static class PngWriter
{
    public static void Write(string file, SKBitmap bitmap) => File.WriteAllBytes(file, Encode(bitmap));

    /// Straight-alpha RGBA bytes of the picture, row by row from the top.
    public static byte[] StraightRgba(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[w * h * 4];
        // Pinned because ReadPixels writes through a raw address; the collector must not move the
        // array meanwhile. The finally block releases the pin even when reading fails.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var src = bitmap.PeekPixels();
            // ReadPixels converts to the layout in info, undoing premultiplied alpha. A row stride
            // of w * 4 means no padding, which Encode's row offsets depend on.
            if (!src.ReadPixels(info, handle.AddrOfPinnedObject(), w * 4))
                throw new InvalidOperationException("could not read the picture's pixels");
        }
        finally { handle.Free(); }
        // Fully transparent pixels carry no colour; zeroing them keeps files small and stable.
        for (int i = 0; i < pixels.Length; i += 4)
            if (pixels[i + 3] == 0) pixels[i] = pixels[i + 1] = pixels[i + 2] = 0;
        return pixels;
    }

    public static byte[] Encode(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height;
        if (w <= 0 || h <= 0) throw new ArgumentException("empty picture");
        byte[] rgba = StraightRgba(bitmap);

        using var raw = new MemoryStream();
        int stride = w * 4;
        // Stays all zero for the first row, as PNG defines the row above the picture. Later it
        // holds the previous row's unfiltered bytes, because the buffers swap after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var trial = new byte[5][];
        for (int f = 0; f < 5; f++) trial[f] = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            Buffer.BlockCopy(rgba, y * stride, cur, 0, stride);
            // The usual heuristic: pick the filter whose output has the smallest sum of signed magnitudes.
            int best = 0; long bestScore = long.MaxValue;
            for (int f = 0; f < 5; f++)
            {
                long score = Filter(f, cur, prev, trial[f]);
                // Strictly less, so a tie keeps the lower filter number and the choice is
                // repeatable.
                if (score < bestScore) { bestScore = score; best = f; }
            }
            // A decoder needs the filter number in front of each row to undo the filter.
            raw.WriteByte((byte)best);
            raw.Write(trial[best], 0, stride);
            (prev, cur) = (cur, prev);
        }

        using var zipped = new MemoryStream();
        // The block disposes the compressor before zipped is read; that flushes the last data and
        // the zlib checksum.
        using (var z = new ZLibStream(zipped, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", zipped.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static long Filter(int type, byte[] cur, byte[] prev, byte[] outp)
    {
        long score = 0;
        for (int i = 0; i < cur.Length; i++)
        {
            // Neighbours are the same channel one pixel (4 bytes) to the left, above, and above
            // left; those outside the picture count as 0.
            int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
            int pred = type switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            // The difference wraps modulo 256, and decoders add it back the same way: 10 - 20 is
            // stored as 246, which scores 256 - 246 = 10.
            byte v = (byte)(cur[i] - pred);
            outp[i] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. With a=10, b=20, c=12 the estimate is 18, the
        // distances are 8, 2 and 6, so b wins. Ties must go to a, then b, or decoders would
        // rebuild different pixels.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data only, while the CRC covers type and data. The same four bytes
        // are reused for the CRC once the length is written.
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static class Crc32
    {
        private static readonly uint[] Table = Build();

        private static uint[] Build()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                // One step per bit, lowest first, using the reflected CRC-32 polynomial.
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        /// <summary>
        /// Carries the raw running value so calls can be chained; Chunk does the starting value and
        /// final inversion.
        /// </summary>
        public static uint Update(uint crc, byte[] data)
        {
            foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
