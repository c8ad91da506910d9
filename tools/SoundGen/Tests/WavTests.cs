/*
 * Pins the byte layout written by Wav.Encode and the chunk handling of Wav.Decode. The tests
 * encode a few samples, then read header fields at fixed offsets, splice in a chunk or alter a
 * byte before decoding.
 */
namespace Clingshot.Tools.SoundGen.Tests;

public class WavTests
{
    [Fact]
    public void Encoded_file_is_plain_16_bit_mono_pcm_and_decodes_to_the_same_samples()
    {
        // Both extremes of the 16-bit range are included, so a sign or range error shows up.
        short[] pcm = [0, 1, -1, short.MaxValue, short.MinValue, 12345];
        var bytes = Wav.Encode(pcm, 22050);

        Assert.Equal(44 + pcm.Length * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));      // PCM
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));      // mono
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 28));  // bytes per second
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(pcm.Length * 2, BitConverter.ToInt32(bytes, 40));

        var (back, rate) = Wav.Decode(bytes);
        Assert.Equal(22050, rate);
        Assert.Equal(pcm, back);
    }

    [Fact]
    public void Decode_skips_chunks_it_does_not_know_including_odd_sized_ones()
    {
        var plain = Wav.Encode([7, -7, 300], 44100);
        // An editor's "LIST" chunk of 3 bytes (padded to 4) between fmt and data.
        byte[] list = [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0];
        // Byte 36 is where fmt ends: 12 bytes of RIFF header, 8 of chunk header and 16 of body.
        // The RIFF size is left unchanged, which Decode does not check.
        var withList = plain[..36].Concat(list).Concat(plain[36..]).ToArray();

        Assert.Equal(new short[] { 7, -7, 300 }, Wav.Decode(withList).Pcm);
    }

    [Fact]
    public void Decode_refuses_what_the_game_does_not_ship()
    {
        var stereo = Wav.Encode([1, 2], 44100);
        // Offset 22 is the low byte of the little-endian channel count.
        stereo[22] = 2;
        Assert.Throws<InvalidDataException>(() => Wav.Decode(stereo));
        Assert.Throws<InvalidDataException>(() => Wav.Decode("RIFX0000WAVE"u8.ToArray()));
    }
}
