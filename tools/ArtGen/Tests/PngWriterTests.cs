/*
 * Checks PngWriter by encoding small bitmaps and decoding or walking the bytes that come out.
 * Gradient supplies pictures that mix clear and partly opaque pixels, which is where straight and
 * premultiplied alpha differ. The tests cover exact pixel round trips, the chunk layout with
 * repeatable output, and the conversion from premultiplied pixels.
 */
using System.Buffers.Binary;
using ArtGen.Core;
using SkiaSharp;

namespace ArtGen.Tests;

public class PngWriterTests
{
    private static SKBitmap Gradient(int w, int h)
    {
        // Unpremul keeps colour and alpha independent. Alpha is 0 wherever x + y divides by 4 and
        // 60 to 255 elsewhere: pixel (0,0) is clear, pixel (1,0) has alpha 60 + 29 = 89.
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                bmp.SetPixel(x, y, new SKColor((byte)(x * 37 + y), (byte)(y * 53), (byte)(x ^ y), (byte)((x + y) % 4 == 0 ? 0 : 60 + (x * 29 + y * 11) % 196)));
        return bmp;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 7)]
    [InlineData(5, 3)]
    [InlineData(64, 2)]
    public void Decodes_to_the_same_straight_alpha_pixels(int w, int h)
    {
        using var src = Gradient(w, h);
        byte[] png = PngWriter.Encode(src);
        using var back = SKBitmap.Decode(png, new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.NotNull(back);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var a = src.GetPixel(x, y);
                var b = back.GetPixel(x, y);
                Assert.Equal(a.Alpha, b.Alpha);
                if (a.Alpha == 0) Assert.Equal(new SKColor(0, 0, 0, 0), b);  // no stray colour under clear pixels
                else Assert.Equal(a, b);
            }
    }

    [Fact]
    public void Holds_only_header_data_and_end_chunks_and_repeats_byte_for_byte()
    {
        using var src = Gradient(40, 30);
        byte[] first = PngWriter.Encode(src), second = PngWriter.Encode(src);
        Assert.Equal(first, second);

        var types = new List<string>();
        // Starts after the 8-byte PNG signature. A chunk is a 4-byte length, a 4-byte type, the
        // data and a 4-byte checksum, hence the step of 12 + len; the 13-byte IHDR moves from 8 to
        // 33.
        for (int at = 8; at < first.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(first.AsSpan(at));
            types.Add(System.Text.Encoding.ASCII.GetString(first, at + 4, 4));
            at += 12 + len;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
    }

    [Fact]
    public void Premultiplied_pictures_are_written_unpremultiplied()
    {
        using var bmp = new SKBitmap(new SKImageInfo(2, 1, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        using (var c = new SKCanvas(bmp))
        using (var p = new SKPaint { Color = new SKColor(200, 100, 40, 128), BlendMode = SKBlendMode.Src })
            c.DrawRect(new SKRect(0, 0, 1, 1), p);
        // Premultiplying stores red as 200 * 128 / 255, about 100, and dividing back gives about
        // 199, so the ranges below allow two steps of rounding.
        byte[] rgba = PngWriter.StraightRgba(bmp);
        // Half-transparent orange keeps its colour (within rounding); it is not darkened toward black.
        Assert.InRange(rgba[0], 198, 202);
        Assert.InRange(rgba[1], 98, 102);
        Assert.InRange(rgba[2], 38, 42);
        Assert.Equal(128, rgba[3]);
        Assert.Equal(new byte[4], rgba[4..8]);
    }
}
