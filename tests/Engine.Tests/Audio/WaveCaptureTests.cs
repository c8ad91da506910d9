using Clingshot.Engine.Audio;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Tests.Rendering;

namespace Clingshot.Engine.Tests.Audio;

/// <summary>
/// Plays a generated tone through an audio source on the real device, with the sound driver writing its output to
/// a WAV file, and checks that the file holds the tone. The device is process-wide, so this runs in a child.
/// </summary>
public sealed class WaveCaptureTests
{
    private const int Frequency = 44100;
    private const float ToneHz = 440f, ToneSeconds = 0.5f, Amplitude = 0.5f;

    /// <summary>Also with the device opened ahead on a worker thread, as the desktop game does while its window opens.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_played_clip_reaches_the_device_output(bool openedAhead)
    {
        var dir = Path.Combine(Path.GetTempPath(), "clingshot-audio-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var wav = Path.Combine(dir, "out.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\nchannels = mono\nsample-type = int16\nfrequency = {Frequency}\n\n[wave]\nfile = {wav}\n");
        try
        {
            var result = ChildProcess.Run(typeof(WaveCaptureTests), nameof(PlayTone), openedAhead ? ["ahead"] : [], new Dictionary<string, string>
            {
                ["ALSOFT_CONF"] = conf,
                // CI asks for the silent driver for the whole run; this child must write its output instead.
                ["ALSOFT_DRIVERS"] = "wave",
            });
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}");
            Assert.True(File.Exists(wav), "the driver wrote no file\n" + result.Output);

            var clip = AudioClip.FromFile(wav);
            Assert.Equal(Frequency, clip.Frequency);
            var s = clip.Data;
            int threshold = (int)(0.05f * 32767);
            int first = Array.FindIndex(s, x => Math.Abs((int)x) > threshold);
            int last = Array.FindLastIndex(s, x => Math.Abs((int)x) > threshold);
            Assert.True(first >= 0, "the output is silent");

            float sounding = (last - first) / (float)Frequency;
            Assert.InRange(sounding, ToneSeconds - 0.02f, ToneSeconds + 0.02f);
            int crossings = 0;
            for (int i = first + 1; i <= last; i++)
                if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
            float hz = crossings / 2f / sounding;
            Assert.InRange(hz, ToneHz - 5, ToneHz + 5);
            int peak = s.Skip(first).Take(last - first).Max(x => Math.Abs((int)x));
            Assert.InRange(peak / 32767f, Amplitude * 0.8f, Amplitude * 1.2f);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The child: plays the tone in real time, waits for it to end, closes the device.</summary>
    internal static int PlayTone(string[] args)
    {
        var samples = new float[(int)(ToneSeconds * Frequency)];
        for (int i = 0; i < samples.Length; i++) samples[i] = Amplitude * MathF.Sin(2 * MathF.PI * ToneHz * i / Frequency);
        var clip = AudioClip.Create("tone", samples, 1, Frequency);
        if (args.Contains("ahead")) AudioDevice.OpenAhead();
        using (var host = new HeadlessHost(new HostOptions(), frameTime: 0.02))
        {
            var audio = host.Runtime.GetSystem<AudioSystem>();
            audio.UseDevice = true;
            if (!audio.Audible) { Console.Error.WriteLine("no sound device"); return 2; }
            var source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Play();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (source.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                Thread.Sleep(20);
                host.Step();
            }
            // Let the driver take the last buffers before the device closes.
            Thread.Sleep(300);
        }
        AudioDevice.Close();
        return 0;
    }
}
