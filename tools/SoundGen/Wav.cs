/*
 * Converts between 16-bit mono samples and WAVE bytes held in memory. Encode writes a fixed
 * 44-byte header followed by the samples, while Decode walks the chunks, so it also accepts input
 * with additional ones. Decode needs fmt before data, because the format check and the sample rate
 * come from there.
 */
namespace Clingshot.Tools.SoundGen;

/// RIFF/WAVE with one 16-bit PCM mono data chunk and nothing else, so the bytes depend only on the samples.
internal static class Wav
{
    public static byte[] Encode(short[] pcm, int sampleRate)
    {
        const short channels = 1, bits = 16;
        int dataBytes = pcm.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // This size leaves out the first 8 bytes: 4 for WAVE, 24 for the fmt chunk and 8 for the
        // data header make 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in pcm) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    public static (short[] Pcm, int SampleRate) Decode(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int sampleRate = 0;
        short channels = 0, bits = 0;
        // A chunk header takes 8 bytes; a shorter remainder ends the walk.
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                short format = r.ReadInt16();
                channels = r.ReadInt16();
                sampleRate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                if (format != 1 || bits != 16 || channels != 1)
                    throw new InvalidDataException($"expected 16-bit PCM mono, got format {format}, {bits} bits, {channels} channels");
                // Skips any fmt bytes beyond the 16 already read, so a size of 18 moves on by 2.
                r.BaseStream.Position += size - 16;
            }
            else if (id == "data")
            {
                // A rate still at zero means no fmt chunk has set it.
                if (sampleRate == 0) throw new InvalidDataException("data before fmt");
                var pcm = new short[size / 2];
                for (int i = 0; i < pcm.Length; i++) pcm[i] = r.ReadInt16();
                return (pcm, sampleRate);
            }
            else
            {
                // Chunks are padded to even length, so a size of 3 skips 4 bytes; without this the
                // next id would be read one byte early.
                r.BaseStream.Position += size + (size & 1);
            }
        }
        throw new InvalidDataException("no data chunk");
    }
}
