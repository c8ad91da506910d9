using System.Runtime.InteropServices;
using Clingshot.Engine.Content;
using Microsoft.Xna.Framework;

namespace Clingshot.Engine.Hosting;

/// <summary>
/// Where the window was, how large and whether in full screen, kept in the saves so the next start opens it the
/// same way. A saved place is put back onto a display that exists now (a second screen may have gone).
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string XKey = "window_x", YKey = "window_y", WidthKey = "window_width", HeightKey = "window_height",
        FullScreenKey = "window_fullscreen";

    /// <summary>The smallest window the interface still fits in.</summary>
    public const int MinSize = 240;

    /// <summary>The placement in the saves, or null when none was saved (or it is unusable).</summary>
    public static WindowPlacement? Load(PrefsStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return null;
        int w = prefs.GetInt(WidthKey, 0), h = prefs.GetInt(HeightKey, 0);
        if (w <= 0 || h <= 0) return null;
        return new WindowPlacement(prefs.GetInt(XKey, int.MinValue), prefs.GetInt(YKey, int.MinValue), w, h,
            prefs.GetInt(FullScreenKey, 0) != 0);
    }

    public void Save(PrefsStore prefs)
    {
        prefs.Set(XKey, PrefValue.Of(X));
        prefs.Set(YKey, PrefValue.Of(Y));
        prefs.Set(WidthKey, PrefValue.Of(Width));
        prefs.Set(HeightKey, PrefValue.Of(Height));
        prefs.Set(FullScreenKey, PrefValue.Of(FullScreen ? 1 : 0));
    }

    /// <summary>Whether a position was saved (an older save may hold the size only).</summary>
    public bool HasPosition => X != int.MinValue && Y != int.MinValue;

    /// <summary>
    /// This placement fitted to the displays' usable areas: kept on the display that holds most of it, else moved
    /// to the first one and centred there; never larger than that display, nor smaller than <see cref="MinSize"/>.
    /// With no display known it is kept as it is.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<Rectangle> displays)
    {
        if (displays.Count == 0) return this;
        var rect = new Rectangle(X, Y, Width, Height);
        Rectangle best = displays[0];
        long bestArea = -1;
        if (HasPosition)
        {
            foreach (var d in displays)
            {
                var o = Rectangle.Intersect(d, rect);
                long area = (long)o.Width * o.Height;
                if (area > bestArea) (best, bestArea) = (d, area);
            }
        }
        int w = Math.Clamp(Width, Math.Min(MinSize, best.Width), best.Width);
        int h = Math.Clamp(Height, Math.Min(MinSize, best.Height), best.Height);
        int x, y;
        if (bestArea > 0)
        {
            x = Math.Clamp(X, best.Left, best.Right - w);
            y = Math.Clamp(Y, best.Top, best.Bottom - h);
        }
        else
        {
            x = best.X + (best.Width - w) / 2;
            y = best.Y + (best.Height - h) / 2;
        }
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}

/// <summary>The displays' usable areas through the SDL2 library MonoGame ships; none when it cannot be asked.</summary>
public static unsafe class Displays
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect { public int X, Y, W, H; }

    private static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "SDL2"];

    public static IReadOnlyList<Rectangle> Usable()
    {
        var list = new List<Rectangle>();
        foreach (var name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(Displays).Assembly, null, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_GetNumVideoDisplays", out var count)
                || !NativeLibrary.TryGetExport(lib, "SDL_GetDisplayUsableBounds", out var bounds)) continue;
            var getCount = (delegate* unmanaged[Cdecl]<int>)count;
            var getBounds = (delegate* unmanaged[Cdecl]<int, SdlRect*, int>)bounds;
            int n = getCount();
            for (int i = 0; i < n; i++)
            {
                SdlRect r;
                if (getBounds(i, &r) == 0 && r.W > 0 && r.H > 0) list.Add(new Rectangle(r.X, r.Y, r.W, r.H));
            }
            break;
        }
        return list;
    }
}
