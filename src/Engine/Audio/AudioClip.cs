/*
 * Keeps a sound as 16-bit samples and brings WAV files, OGG files and float samples into that one
 * form. FromFile picks the decoder by extension; FromWav converts the samples itself, FromOgg
 * hands floats to Create, and both paths end in the constructor's checks. For playback,
 * GetSoundEffect copies the samples into a device sound, caching the one that starts at frame 0
 * and building a new one for each later start.
 */
using Microsoft.Xna.Framework.Audio;

namespace Clingshot.Engine.Audio;

/// <summary>
/// A sound in memory: 16-bit PCM, interleaved when stereo. Loaded from WAV (PCM 8/16/24/32-bit, float) or OGG
/// Vorbis files, or made from samples by code. The device copy is made on first play when there is a device.
/// </summary>
public sealed class AudioClip
{
    /// <summary>
    /// Holds only the whole-clip sound, shared by the sources that play this clip, so a caller must
    /// not dispose it. It is a copy: changing Data after it is made does not change what it plays.
    /// </summary>
    private SoundEffect? _effect;

    /// <summary>
    /// Keeps the given array without copying it, so the caller shares it with the clip.
    /// </summary>
    public AudioClip(string name, short[] data, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo only");
        if (frequency < 8000 || frequency > 192000) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (data.Length % channels != 0) throw new ArgumentException("Samples must fill every channel", nameof(data));
        Name = name;
        Data = data;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; set; }
    /// <summary>Interleaved 16-bit samples.</summary>
    public short[] Data { get; }
    public int Channels { get; }
    public int Frequency { get; }
    /// <summary>Sample frames (samples per channel).</summary>
    public int Samples => Data.Length / Channels;
    /// <summary>Seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>A clip of float samples in -1..1 (interleaved when stereo).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        var data = new short[samples.Length];
        // Clamping comes before scaling so that loud samples saturate instead of wrapping: 1.5
        // gives 32767, and -1 gives -32767.
        for (int i = 0; i < samples.Length; i++) data[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return new AudioClip(name, data, channels, frequency);
    }

    public static AudioClip FromFile(string file, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(file);
        using var fs = File.OpenRead(file);
        // Only the extension decides: a file not ending in .ogg is read as WAV and fails there if
        // it has no RIFF header.
        return file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? FromOgg(fs, name) : FromWav(fs, name);
    }

    /// <summary>Reads a RIFF WAVE stream (PCM integer or IEEE float samples, mono or stereo).</summary>
    public static AudioClip FromWav(Stream stream, string name)
    {
        using var r = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"{name}: not a WAV file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"{name}: not a WAV file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        byte[]? data = null;
        // Each pass needs the 8 bytes of a chunk's id and size. The walk uses Position and Length,
        // so the stream must be seekable.
        while (stream.Position + 8 <= stream.Length)
        {
            var id = new string(r.ReadChars(4));
            uint size = r.ReadUInt32();
            // Chunks are padded to an even length: a size of 5 moves on 6 bytes. The sum is made
            // in long, so a huge size cannot wrap.
            long next = stream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = r.ReadUInt16();
                channels = r.ReadUInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadUInt16();
                bits = r.ReadUInt16();
                // The extensible format keeps its real encoding in the first two bytes of the
                // sub-format id, after 16 + 2 + 2 + 4 bytes, hence the minimum of 26.
                if (format == 0xFFFE && size >= 26) { r.ReadUInt16(); r.ReadUInt16(); r.ReadUInt32(); format = r.ReadUInt16(); }
            }
            else if (id == "data")
            {
                // A writer that never finished its header leaves the size open: take the rest of the file.
                long count = size == 0 || size == uint.MaxValue || stream.Position + size > stream.Length ? stream.Length - stream.Position : size;
                data = r.ReadBytes((int)count);
                // Reading ends at the samples, so the format chunk must come first; otherwise
                // channels is still 0 and the check below throws.
                break;
            }
            if (next > stream.Length) break;
            stream.Position = next;
        }
        if (data is null || channels == 0) throw new InvalidDataException($"{name}: WAV file without format or data");
        if (channels is not (1 or 2)) throw new InvalidDataException($"{name}: {channels} channels (mono or stereo only)");
        // 8-bit samples are unsigned around 128, so 128 gives 0 and 255 gives 32512. The 24-bit
        // and 32-bit integer cases keep just the top two bytes of each sample.
        short[] pcm = (format, bits) switch
        {
            (1, 16) => Convert16(data),
            (1, 8) => data.Select(b => (short)((b - 128) << 8)).ToArray(),
            (1, 24) => Enumerable.Range(0, data.Length / 3).Select(i => (short)((data[i * 3 + 1]) | (data[i * 3 + 2] << 8))).ToArray(),
            (1, 32) => Enumerable.Range(0, data.Length / 4).Select(i => (short)(BitConverter.ToInt32(data, i * 4) >> 16)).ToArray(),
            (3, 32) => Enumerable.Range(0, data.Length / 4).Select(i => (short)Math.Round(Math.Clamp(BitConverter.ToSingle(data, i * 4), -1f, 1f) * 32767)).ToArray(),
            _ => throw new InvalidDataException($"{name}: unsupported WAV encoding (format {format}, {bits} bits)"),
        };
        // A cut-off stereo file can end in half a frame: 5 samples become 4, because the
        // constructor would reject the odd one.
        if (pcm.Length % channels != 0) Array.Resize(ref pcm, pcm.Length - pcm.Length % channels);
        return new AudioClip(name, pcm, channels, rate);
    }

    private static short[] Convert16(byte[] data)
    {
        var pcm = new short[data.Length / 2];
        Buffer.BlockCopy(data, 0, pcm, 0, pcm.Length * 2);
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < pcm.Length; i++) pcm[i] = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(pcm[i]);
        return pcm;
    }

    public static AudioClip FromOgg(Stream stream, string name)
    {
        using var vorbis = new NVorbis.VorbisReader(stream, closeOnDispose: false);
        int channels = vorbis.Channels;
        if (channels is not (1 or 2)) throw new InvalidDataException($"{name}: {channels} channels (mono or stereo only)");
        // TotalSamples counts frames, hence the factor. The result is only a starting capacity,
        // bounded to fit an int.
        var samples = new List<float>((int)Math.Min(int.MaxValue / 2, Math.Max(0, vorbis.TotalSamples * channels)));
        var buffer = new float[4096 * channels];
        int read;
        while ((read = vorbis.ReadSamples(buffer, 0, buffer.Length)) > 0)
            for (int i = 0; i < read; i++) samples.Add(buffer[i]);
        return Create(name, samples.ToArray(), channels, vorbis.SampleRate);
    }

    /// <summary>The clip as a device sound, from sample frame <paramref name="startFrame"/>; null without a device.</summary>
    internal SoundEffect? GetSoundEffect(int startFrame = 0)
    {
        if (!AudioDevice.IsAvailable) return null;
        try
        {
            if (startFrame <= 0) return _effect ??= MakeEffect(0);
            return MakeEffect(startFrame);
        }
        catch (NoAudioHardwareException)
        {
            // This silences the whole process: later calls, for any clip, return null at the first
            // check.
            AudioDevice.MarkUnavailable();
            return null;
        }
    }

    private SoundEffect MakeEffect(int startFrame)
    {
        // A start at or past the end falls back to the last frame, so the byte count below cannot
        // become negative.
        startFrame = Math.Clamp(startFrame, 0, Math.Max(0, Samples - 1));
        var bytes = new byte[(Data.Length - startFrame * Channels) * 2];
        Buffer.BlockCopy(Data, startFrame * Channels * 2, bytes, 0, bytes.Length);
        // A clip without samples still gives the device one silent frame.
        if (bytes.Length == 0) bytes = new byte[Channels * 2];
        return new SoundEffect(bytes, Frequency, Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
