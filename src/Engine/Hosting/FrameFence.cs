using System.Runtime.InteropServices;

namespace Clingshot.Engine.Hosting;

/// <summary>
/// Keeps the graphics driver at most one frame behind the game. A driver that does not wait for the display (no
/// vsync, an offscreen or software device) takes frames as fast as they come and queues them, each with its own
/// copies of what it draws: a level left running grew past a gigabyte that way. After each frame is handed over a
/// fence goes in behind it, and before the next is handed over the game waits for that fence, so the game's own work
/// on the next frame still overlaps the driver's on this one. Where the driver has no fences (looked up through the
/// SDL2 library MonoGame ships), it does nothing.
/// </summary>
internal sealed unsafe class FrameFence
{
    private const uint SyncGpuCommandsComplete = 0x9117;   // GL_SYNC_GPU_COMMANDS_COMPLETE
    private const uint SyncFlushCommands = 0x1;            // GL_SYNC_FLUSH_COMMANDS_BIT
    private const ulong WaitAtMostNs = 1_000_000_000;      // a lost device must not hang the window

    private static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "SDL2"];

    private readonly delegate* unmanaged[Cdecl]<uint, uint, nint> _fenceSync;
    private readonly delegate* unmanaged[Cdecl]<nint, uint, ulong, uint> _clientWaitSync;
    private readonly delegate* unmanaged[Cdecl]<nint, void> _deleteSync;
    private nint _pending;

    public const string MissingWarning = "[Window] The graphics driver has no fences: frames may queue up behind the game, each holding memory";

    /// <summary>Looks the fence functions up in the current GL context (call it on the window's thread once the device exists).</summary>
    public FrameFence()
    {
        foreach (var name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(FrameFence).Assembly, null, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_GL_GetProcAddress", out var lookUp)) continue;
            var get = (delegate* unmanaged[Cdecl]<byte*, nint>)lookUp;
            // The look-up answers for any name it is asked (a stub that does nothing, or worse), so the context's
            // version says whether the fences are really there: desktop GL 3.2 and OpenGL ES 3.0 have them.
            if (!HasFences(get)) return;
            nint fence = Find(get, "glFenceSync"), wait = Find(get, "glClientWaitSync"), delete = Find(get, "glDeleteSync");
            if (fence == 0 || wait == 0 || delete == 0) return;
            _fenceSync = (delegate* unmanaged[Cdecl]<uint, uint, nint>)fence;
            _clientWaitSync = (delegate* unmanaged[Cdecl]<nint, uint, ulong, uint>)wait;
            _deleteSync = (delegate* unmanaged[Cdecl]<nint, void>)delete;
            return;
        }
    }

    private const uint GlVersion = 0x1F02;   // GL_VERSION

    private static bool HasFences(delegate* unmanaged[Cdecl]<byte*, nint> get)
    {
        nint getString = Find(get, "glGetString");
        if (getString == 0) return false;
        var text = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<uint, nint>)getString)(GlVersion));
        return SupportsFences(text);
    }

    /// <summary>Whether a GL_VERSION text ("4.5 (Compatibility Profile) Mesa 22.3.6", "OpenGL ES 3.2 …") names a version with fences.</summary>
    internal static bool SupportsFences(string? version)
    {
        if (string.IsNullOrEmpty(version)) return false;
        bool es = version.StartsWith("OpenGL ES", StringComparison.Ordinal);
        var number = es ? version["OpenGL ES".Length..].TrimStart() : version;
        int dot = number.IndexOf('.');
        if (dot <= 0 || !int.TryParse(number.AsSpan(0, dot), out int major)) return false;
        int end = dot + 1;
        while (end < number.Length && char.IsAsciiDigit(number[end])) end++;
        if (!int.TryParse(number.AsSpan(dot + 1, end - dot - 1), out int minor)) return false;
        return es ? major >= 3 : major > 3 || (major == 3 && minor >= 2);
    }

    private static nint Find(delegate* unmanaged[Cdecl]<byte*, nint> get, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return get(p);
    }

    /// <summary>Whether the driver has fences.</summary>
    public bool Works => _fenceSync != null;

    /// <summary>Before a frame is handed over: waits until the driver has finished the one before.</summary>
    public void WaitForPrevious()
    {
        if (_pending == 0) return;
        _clientWaitSync(_pending, SyncFlushCommands, WaitAtMostNs);
        _deleteSync(_pending);
        _pending = 0;
    }

    /// <summary>After a frame is handed over: marks where it ends in the driver's queue.</summary>
    public void MarkHandedOver()
    {
        if (_fenceSync == null) return;
        if (_pending != 0) _deleteSync(_pending);
        _pending = _fenceSync(SyncGpuCommandsComplete, 0);
    }
}
