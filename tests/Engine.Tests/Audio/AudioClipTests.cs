/*
 * Checks that WAV data decodes to 16-bit samples, that unsupported encodings are refused and that
 * clips load by content path. TestWav builds the files in memory, so each expected sample can be
 * worked out from the bytes given. The content path test is the one that uses the disk, in a
 * folder it creates and deletes itself.
 */
using Clingshot.Engine.Audio;
using Clingshot.Engine.Content;
using Clingshot.Engine.Hosting;

namespace Clingshot.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Eight-bit samples are unsigned around 128, so 255 becomes 127 &lt;&lt; 8 and 0 becomes -128
    /// &lt;&lt; 8. Floats scale by 32767 and clamp: 0.5 rounds to 16384 and 2 gives 32767. Of 24
    /// bits the top 16 stay: bytes 00 34 12 give 0x1234.
    /// </summary>
    public static TheoryData<byte[], int, short[]> Encodings => new()
    {
        { TestWav.Build(1, 1, 44100, 16, TestWav.Pcm16(0, 1000, -32768, 32767)), 1, [0, 1000, -32768, 32767] },
        { TestWav.Build(1, 2, 22050, 16, TestWav.Pcm16(5, -5, 7, -7), extraChunk: true), 2, [5, -5, 7, -7] },
        { TestWav.Build(1, 1, 44100, 8, [128, 255, 0]), 1, [0, 127 << 8, -128 << 8] },
        { TestWav.Build(3, 1, 44100, 32, [.. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(-1f), .. BitConverter.GetBytes(2f)]), 1, [16384, -32767, 32767] },
        { TestWav.Build(1, 1, 44100, 24, [0x00, 0x34, 0x12, 0x00, 0x00, 0x80]), 1, [0x1234, -32768] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Wav_files_of_each_encoding_read_as_16_bit_samples(byte[] file, int channels, short[] expected)
    {
        var clip = AudioClip.FromWav(new MemoryStream(file), "t");

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(expected, clip.Data);
        // Length counts frames, not samples: four stereo samples at 22050 Hz last 2 / 22050 s.
        Assert.Equal(expected.Length / channels / (float)clip.Frequency, clip.Length, 6);
    }

    [Theory]
    [InlineData(2, 16)]     // ADPCM
    [InlineData(1, 12)]
    public void Unsupported_wav_encodings_are_refused_with_the_clip_name(int format, int bits)
    {
        var file = TestWav.Build(format, 1, 44100, bits, new byte[8]);
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(new MemoryStream(file), "hurt3"));
        Assert.Contains("hurt3", e.Message);
    }

    [Fact]
    public void A_wav_whose_writer_never_finished_its_header_keeps_the_samples_it_has()
    {
        var file = TestWav.Build(1, 1, 44100, 16, TestWav.Pcm16(1, 2, 3));
        // The data size sits in the four bytes before the samples, and three samples take the last
        // 6 bytes.
        BitConverter.GetBytes(0).CopyTo(file, file.Length - 6 - 4);   // data size left at 0

        Assert.Equal([1, 2, 3], AudioClip.FromWav(new MemoryStream(file), "open").Data);
    }

    [Fact]
    public void Clips_load_by_content_path_and_a_missing_path_gives_none()
    {
        var root = Path.Combine(Path.GetTempPath(), "clingshot-audio-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "SoundEffect", "fs"));
        File.WriteAllBytes(Path.Combine(root, "SoundEffect", "fs", "1.wav"), TestWav.Build(1, 1, 44100, 16, TestWav.Pcm16(new short[4410])));
        try
        {
            // Disposed at the end of the try block, before the finally deletes its content folder.
            using var host = new HeadlessHost(new HostOptions { ContentRoot = root });
            var clip = Resources.Load<AudioClip>("SoundEffect/fs/1")!;
            Assert.Equal(0.1f, clip.Length, 5);
            Assert.Null(Resources.Load<AudioClip>("SoundEffect/fs/2"));
        }
        finally { Directory.Delete(root, true); }
    }
}
