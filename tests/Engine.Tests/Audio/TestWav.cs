/*
 * Builds small WAV files in memory for the audio tests, with header fields the caller can set to
 * values a reader must refuse.
 */
namespace Clingshot.Engine.Tests.Audio;

internal static class TestWav
{
    /// <summary>A RIFF WAVE file of the given format around raw sample bytes.</summary>
    public static byte[] Build(int format, int channels, int rate, int bits, byte[] data, bool extraChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        // Placeholder for the RIFF size, filled in once the total length is known.
        w.Write(0);
        w.Write("WAVE"u8.ToArray());
        if (extraChunk)
        {
            w.Write("LIST"u8.ToArray());
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });   // odd size, padded
        }
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8.ToArray());
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own 8-byte header: a 50-byte file stores 42.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        // BlockCopy counts bytes, not elements, and keeps the machine's byte order, which matches
        // WAV on little-endian machines.
        Buffer.BlockCopy(samples, 0, b, 0, b.Length);
        return b;
    }
}
