/*
 * Checks the raw DEFLATE helpers against themselves and against the platform's own zlib and gzip
 * streams. Round trips show that no bytes are lost, while the fixed bytes and the platform streams
 * pin the format: no wrapper is written and none is accepted. The last test pins the size limit on
 * inflating.
 */
using System.IO.Compression;
using System.Text;
using Clingshot.Engine.Platform;

namespace Clingshot.Engine.Tests.Platform;

public class DeflateTests
{
    /// <summary>
    /// Covers empty, short, very repetitive, multi-byte and barely compressible input. The random
    /// bytes use a fixed seed, so a failure can be repeated.
    /// </summary>
    public static TheoryData<byte[]> Payloads()
    {
        var random = new byte[65_536];
        new Random(5).NextBytes(random);
        return new()
        {
            Array.Empty<byte>(),
            "hello"u8.ToArray(),
            Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"type\":\"open\",\"sid\":\"0f3a\"},", 4000))),
            Encoding.UTF8.GetBytes("实名认证失败 · 返回值为空"),
            random,
        };
    }

    [Theory]
    [MemberData(nameof(Payloads))]
    public void What_is_compressed_inflates_back_to_the_same_bytes(byte[] data)
    {
        var packed = Deflate.Compress(data);
        Assert.Equal(data, Deflate.Decompress(packed));
    }

    [Fact]
    public void Data_made_by_zlib_in_raw_mode_inflates_and_a_zlib_or_gzip_wrapper_is_refused()
    {
        // "hello" as zlib writes it with window bits -15 (raw), and the same in its zlib wrapper.
        Assert.Equal("hello", Deflate.DecompressText(Convert.FromHexString("CB48CDC9C90700")));
        var wrapped = Assert.Throws<InvalidDataException>(() => Deflate.Decompress(Convert.FromHexString("789CCB48CDC9C90700062C0215")));
        Assert.StartsWith("Deflated data is damaged", wrapped.Message);

        var gzip = new MemoryStream();
        // The gzip stream has to be disposed before the bytes are taken, because it writes its
        // last block and trailer only then.
        using (var g = new GZipStream(gzip, CompressionLevel.Optimal, leaveOpen: true)) g.Write("hello"u8);
        Assert.Throws<InvalidDataException>(() => Deflate.Decompress(gzip.ToArray()));
    }

    [Fact]
    public void Compressed_output_carries_no_zlib_header()
    {
        var packed = Deflate.CompressText("{\"P\":{}}");
        // ZLibStream insists on a zlib header, so its failure shows that the output is raw.
        using var asZlib = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
        Assert.Throws<InvalidDataException>(() => asZlib.CopyTo(Stream.Null));
    }

    [Fact]
    public void Nothing_compresses_to_the_empty_final_block_an_inflater_accepts()
    {
        // The platform's encoder writes zero bytes for no input, which is not a DEFLATE stream at all.
        Assert.Equal([0x03, 0x00], Deflate.Compress([]));
    }

    [Fact]
    public void Inflating_past_the_limit_is_refused()
    {
        var packed = Deflate.Compress(new byte[1_000_000]);
        // The limit is inclusive: a million bytes are refused at 999,999 and accepted at exactly
        // 1,000,000.
        var e = Assert.Throws<InvalidDataException>(() => Deflate.Decompress(packed, maxLength: 999_999));
        Assert.Contains("999999", e.Message);
        Assert.Equal(1_000_000, Deflate.Decompress(packed, maxLength: 1_000_000).Length);
    }
}
