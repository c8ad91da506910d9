using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Clingshot.Engine.Rendering;

public enum TextureWrapMode { Clamp, Repeat }

public enum FilterMode { Point, Bilinear }

/// <summary>
/// A picture. Its size is known without a graphics device (read from the PNG header), so layout and sprites work
/// headless; the pixels are decoded and uploaded only when something draws it in a window. Pixels are kept as
/// straight alpha and uploaded premultiplied (the batcher blends premultiplied).
/// </summary>
public class Texture
{
    private readonly string? _file;
    private byte[]? _pixels;           // RGBA straight alpha, top row first
    private Texture2D? _native;
    private GraphicsDevice? _nativeDevice;
    private Task<byte[]>? _preloaded;   // premultiplied pixels decoded ahead on a worker thread

    public string Name { get; set; }
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    protected Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    private Texture(string name, string file, int width, int height) : this(name, width, height) => _file = file;

    /// <summary>A texture from straight-alpha RGBA bytes (top row first), e.g. one drawn by code.</summary>
    public Texture(int width, int height, byte[] rgba, string name = "Texture") : this(name, width, height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture has at least one pixel");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        _pixels = rgba;
    }

    /// <summary>A texture of colours (top row first).</summary>
    public static Texture FromColors(int width, int height, Color[] colors, string name = "Texture")
    {
        if (colors.Length != width * height) throw new ArgumentException("One colour per pixel", nameof(colors));
        var bytes = new byte[colors.Length * 4];
        for (int i = 0; i < colors.Length; i++)
        {
            bytes[i * 4] = colors[i].R; bytes[i * 4 + 1] = colors[i].G; bytes[i * 4 + 2] = colors[i].B; bytes[i * 4 + 3] = colors[i].A;
        }
        return new Texture(width, height, bytes, name);
    }

    private static Texture? s_white;

    /// <summary>A 1x1 white texture, for untextured shapes (lines, gradients, particles without a picture).</summary>
    public static Texture White => s_white ??= new Texture(1, 1, [255, 255, 255, 255], "White");

    /// <summary>Opens a PNG file; reads only its header until the pixels are needed.</summary>
    public static Texture FromFile(string file, string? name = null)
    {
        var (w, h) = ReadPngSize(file);
        return new Texture(name ?? Path.GetFileNameWithoutExtension(file), file, w, h);
    }

    /// <summary>Width and height from a PNG's IHDR chunk.</summary>
    public static (int Width, int Height) ReadPngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var fs = File.OpenRead(file))
        {
            if (fs.Read(head) != 24) throw new InvalidDataException($"{file}: not a PNG file");
        }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new InvalidDataException($"{file}: not a PNG file");
        int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{file}: bad PNG size {w}x{h}");
        return (w, h);
    }

    /// <summary>Straight-alpha RGBA pixels, top row first (decoded on first use).</summary>
    public byte[] GetPixels()
    {
        if (_pixels is not null) return _pixels;
        if (_file is null) throw new InvalidOperationException($"{Name}: this texture has no pixels on the CPU");
        _pixels = Decode();
        return _pixels;
    }

    private byte[] Decode()
    {
        using var fs = File.OpenRead(_file!);
        var img = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
        if (img.Width != Width || img.Height != Height) throw new InvalidDataException($"{_file}: size changed while loading");
        return img.Data;
    }

    private static byte[] Premultiply(byte[] src) => Premultiply(src, new byte[src.Length]);

    // A file's freshly decoded pixels are premultiplied where they lie: they are dropped once uploaded, and a second
    // array of a large picture's size is garbage the collector only returns later, at the top of the process's memory.
    private static byte[] Premultiply(byte[] src, byte[] pre)
    {
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            pre[i] = (byte)((src[i] * a + 127) / 255);
            pre[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            pre[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            pre[i + 3] = (byte)a;
        }
        return pre;
    }

    /// <summary>
    /// Decodes a file texture's pixels on a worker thread, so that its first draw only uploads them. For a picture
    /// that is known to draw soon (the start-up's first frame); a texture that is never drawn keeps its pixels.
    /// Without a window (headless) nothing draws, so nothing is decoded.
    /// </summary>
    public void Preload()
    {
        if (_file is null || _native is not null || _pixels is not null || _preloaded is not null) return;
        if (Hosting.Runtime.Current?.HasWindow != true) return;
        _preloaded = Task.Run(() => { var decoded = Decode(); return Premultiply(decoded, decoded); });
    }

    /// <summary>The colour at a pixel (x from the left, y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        var p = GetPixels();
        int i = (y * Width + x) * 4;
        return new Color(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>The GPU texture on this device, uploaded on first use.</summary>
    public virtual Texture2D GetNative(GraphicsDevice device)
    {
        if (_native is not null && _nativeDevice == device && !_native.IsDisposed) return _native;
        byte[] pre;
        if (_preloaded is { } preloaded)
        {
            _preloaded = null;
            // A failed decode ahead (a bad file) fails here, on the draw, as it would have without it.
            pre = preloaded.GetAwaiter().GetResult();
        }
        else if (_file is not null && _pixels is null)
        {
            var decoded = Decode();
            pre = Premultiply(decoded, decoded);
        }
        else pre = Premultiply(GetPixels());
        _native?.Dispose();
        _native = new Texture2D(device, Width, Height, false, SurfaceFormat.Color);
        _native.SetData(pre);
        _nativeDevice = device;
        // The CPU copy of a file texture can be read again from disk; drop it to save memory.
        if (_file is not null) _pixels = null;
        return _native;
    }

    /// <summary>Frees the GPU copy.</summary>
    public virtual void ReleaseNative()
    {
        _native?.Dispose();
        _native = null;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
