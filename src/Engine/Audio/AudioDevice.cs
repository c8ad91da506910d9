using System.Reflection;
using System.Runtime.CompilerServices;
using Clingshot.Engine.Content;
using Microsoft.Xna.Framework.Audio;

namespace Clingshot.Engine.Audio;

/// <summary>
/// The process's one sound device. Opened on first use; when there is none (no hardware, no driver) every audio
/// source runs silently on its own clock, so game rules that ask "is it still playing" behave the same.
/// </summary>
public static class AudioDevice
{
    private static readonly object Gate = new();
    private static bool? s_available;

#pragma warning disable CA2255 // clips load by path as soon as the engine is loaded
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoader() =>
        Resources.RegisterLoader<AudioClip>((ctx, path) =>
        {
            var file = ctx.FindFile(path, ".wav", ".ogg");
            return file is null ? null : AudioClip.FromFile(file, Path.GetFileName(path));
        });

    /// <summary>Whether sounds reach a device (opens it on first call).</summary>
    public static bool IsAvailable
    {
        get
        {
            lock (Gate)
            {
                if (s_available is { } known) return known;
                try
                {
                    using var probe = new SoundEffect(new byte[4], 44100, AudioChannels.Mono);
                    s_available = true;
                }
                catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
                {
                    s_available = false;
                    Core.Debug.Log($"No sound device ({e.GetType().Name}): sounds play silently");
                }
                return s_available.Value;
            }
        }
    }

    /// <summary>
    /// Starts opening the device on a worker thread and returns at once, so that the first sound does not wait for the
    /// driver (tens of milliseconds). <see cref="IsAvailable"/> asked meanwhile waits for the worker's answer.
    /// </summary>
    public static void OpenAhead()
    {
        lock (Gate)
        {
            if (s_available is not null || s_opening is not null) return;
            s_opening = new Thread(() => _ = IsAvailable) { IsBackground = true, Name = "Sound device" };
            s_opening.Start();
        }
    }

    private static Thread? s_opening;

    internal static void MarkUnavailable()
    {
        lock (Gate) s_available = false;
    }

    /// <summary>
    /// Closes the device so that a capturing driver (a wave writer) finishes its file. Sources can play again
    /// only in a new process.
    /// </summary>
    public static void Close()
    {
        lock (Gate)
        {
            if (s_available != true) return;
            var controller = typeof(SoundEffect).Assembly.GetType("Microsoft.Xna.Framework.Audio.OpenALSoundController");
            var destroy = controller?.GetMethod("DestroyInstance", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
            destroy?.Invoke(null, null);
            s_available = false;
        }
    }
}
