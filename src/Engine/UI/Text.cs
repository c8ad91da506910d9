using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Texture = Clingshot.Engine.Rendering.Texture;

namespace Clingshot.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text in its rectangle: size, colour, alignment, wrapping (at spaces, and between any two Chinese characters),
/// line spacing and shrink-to-fit. Lines are laid out in canvas units and cached until something changes; glyphs
/// are drawn at the final pixel size (font size times the canvas scale), so they stay sharp at 540x960 and at
/// 1080x1920 alike. With no font set (and no <see cref="DefaultFont"/>), sizes come from a stand-in metric of half
/// an em per character so that layout code still runs, and drawing logs an error (once per text) and draws nothing.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    [SerializeField] private Font? _font;
    [SerializeField] private int _fontSize = 28;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _bestFit;
    [SerializeField] private int _minSize = 10;
    [SerializeField] private int _maxSize = 40;

    // Layout cache (runtime).
    private readonly List<Line> _lines = new();
    private bool _dirty = true;
    private Vector2 _laidSize;
    private int _usedSize;
    private float _lineHeight;
    private bool _reportedNoFont;

    private struct Line
    {
        public string Text;
        public float Width;
    }

    /// <summary>Used by texts whose <see cref="Font"/> is not set; each running game (runtime) has its own.</summary>
    public static Font? DefaultFont
    {
        get => Hosting.Runtime.Current?.DefaultFont;
        set => Hosting.Runtime.Require().DefaultFont = value;
    }

    [SerializeField]
    public string Value { get => _value; set { value ??= ""; if (_value != value) { _value = value; _dirty = true; } } }
    public Font? Font { get => _font; set { if (_font != value) { _font = value; _dirty = true; } } }
    public int FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; _dirty = true; } } }
    public TextAnchor Alignment { get => _alignment; set { _alignment = value; } }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow != value) { _horizontalOverflow = value; _dirty = true; } } }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow != value) { _verticalOverflow = value; _dirty = true; } } }
    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; _dirty = true; } } }
    /// <summary>Shrink (or grow) the size between <see cref="MinSize"/> and <see cref="MaxSize"/> so the text fits.</summary>
    public bool ResizeTextForBestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; _dirty = true; } } }
    public int MinSize { get => _minSize; set { if (_minSize != value) { _minSize = value; _dirty = true; } } }
    public int MaxSize { get => _maxSize; set { if (_maxSize != value) { _maxSize = value; _dirty = true; } } }

    private Font? UsedFont => _font ?? DefaultFont;

    /// <summary>The size the text is laid out at (the best-fit result, or <see cref="FontSize"/>).</summary>
    public int UsedFontSize { get { EnsureLayout(); return _usedSize; } }

    public int LineCount { get { EnsureLayout(); return _lines.Count; } }

    /// <summary>The laid-out lines (after wrapping).</summary>
    public IEnumerable<string> Lines { get { EnsureLayout(); return _lines.Select(l => l.Text).ToArray(); } }

    /// <summary>Width and height of the whole text on one line per paragraph, at <see cref="FontSize"/>.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            float w = 0;
            int n = 0;
            foreach (var para in _value.Split('\n'))
            {
                w = Math.Max(w, Measure(para, _fontSize));
                n++;
            }
            return new Vector2(w, n * LineHeight(_fontSize));
        }
    }

    public override void SetNativeSize()
    {
        var p = PreferredSize;
        RectTransform.SetSizeWithCurrentAnchors(0, p.X);
        RectTransform.SetSizeWithCurrentAnchors(1, p.Y);
    }

    // ---- metrics ----

    private float Measure(string s, int size)
    {
        if (s.Length == 0) return 0;
        var f = UsedFont;
        if (f is null) return s.Length * size * 0.5f;
        return f.At(size).MeasureString(s).X;
    }

    private float LineHeight(int size)
    {
        var f = UsedFont;
        float h = f is null ? size : f.At(size).LineHeight;
        return h * _lineSpacing;
    }

    // ---- layout ----

    private void EnsureLayout()
    {
        var size = RectTransform.Rect.Size;
        if (!_dirty && size == _laidSize) return;
        _laidSize = size;
        _dirty = false;
        if (!_bestFit)
        {
            LayOut(_fontSize, size.X);
            return;
        }
        // The largest size whose lines fit the rectangle.
        int lo = Math.Max(1, _minSize), hi = Math.Max(lo, _maxSize), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(mid, size)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        LayOut(best, size.X);
    }

    private bool Fits(int fontSize, Vector2 size)
    {
        LayOut(fontSize, size.X);
        if (_lines.Count * _lineHeight > size.Y + 0.01f) return false;
        foreach (var l in _lines) if (l.Width > size.X + 0.01f) return false;
        return true;
    }

    private void LayOut(int fontSize, float width)
    {
        _lines.Clear();
        _usedSize = fontSize;
        _lineHeight = LineHeight(fontSize);
        bool wrap = _horizontalOverflow == HorizontalWrapMode.Wrap && width > 0;
        foreach (var paragraph in _value.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap) { _lines.Add(new Line { Text = paragraph, Width = Measure(paragraph, fontSize) }); continue; }
            WrapParagraph(paragraph, fontSize, width);
        }
    }

    private static bool IsWide(char c) => c >= 0x2E80;

    private void WrapParagraph(string p, int fontSize, float width)
    {
        int start = 0;
        while (start < p.Length)
        {
            int lastBreak = -1;
            int end = start;
            while (end < p.Length)
            {
                float w = Measure(p.Substring(start, end - start + 1), fontSize);
                if (w > width && end > start) break;
                // Break after a space, or before/after a wide character.
                if (p[end] == ' ' || IsWide(p[end]) || (end + 1 < p.Length && IsWide(p[end + 1]))) lastBreak = end;
                end++;
            }
            if (end >= p.Length)
            {
                AddLine(p[start..], fontSize);
                return;
            }
            int cut = lastBreak >= start ? lastBreak + 1 : end;
            AddLine(p[start..cut].TrimEnd(' '), fontSize);
            start = cut;
            while (start < p.Length && p[start] == ' ') start++;
        }
        if (p.Length == 0) AddLine("", fontSize);
    }

    private void AddLine(string s, int fontSize) => _lines.Add(new Line { Text = s, Width = Measure(s, fontSize) });

    // ---- geometry for editors (a text field's caret and selection) ----

    /// <summary>The width of <paramref name="s"/> on one line at the size the text is laid out at.</summary>
    internal float MeasureLaidOut(string s)
    {
        EnsureLayout();
        return Measure(s, _usedSize);
    }

    /// <summary>The box of laid-out line <paramref name="line"/> in local units: its left edge as aligned, its
    /// bottom and height (the line height).</summary>
    internal Rect LineBox(int line)
    {
        EnsureLayout();
        var rect = RectTransform.Rect;
        float width = line < _lines.Count ? _lines[line].Width : 0;
        float lineTop = LinesTop(rect) - line * _lineHeight;
        return new Rect(LineLeft(rect, width), lineTop - _lineHeight, width, _lineHeight);
    }

    private float LinesTop(Rect rect)
    {
        int row = (int)_alignment / 3;
        // An empty text still has the box of one line, so a caret has somewhere to stand.
        float total = Math.Max(1, _lines.Count) * _lineHeight;
        return rect.YMax - (rect.Height - total) * row * 0.5f;
    }

    private float LineLeft(Rect rect, float width) => rect.X + (rect.Width - width) * ((int)_alignment % 3) * 0.5f;

    /// <summary>How many of the laid-out lines <see cref="Draw"/> shows: a truncating text drops the lines below its
    /// rectangle, though never the first.</summary>
    internal int DrawnLineCount
    {
        get
        {
            EnsureLayout();
            if (_verticalOverflow != VerticalWrapMode.Truncate) return _lines.Count;
            var rect = RectTransform.Rect;
            float top = LinesTop(rect);
            for (int i = 1; i < _lines.Count; i++)
                if (DropsLine(top - i * _lineHeight, rect)) return i;
            return _lines.Count;
        }
    }

    private bool DropsLine(float lineTop, Rect rect) => lineTop - _lineHeight < rect.Y - 0.5f;

    /// <summary>Whether drawing has a font to draw with (its own or the default).</summary>
    internal bool HasFont => UsedFont is not null;

    // ---- drawing ----

    protected internal override void Draw(in UIDrawContext ctx)
    {
        var color = ctx.Apply(FinalColor);
        if (color.A == 0 || _value.Length == 0) return;
        EnsureLayout();
        var font = UsedFont;
        if (font is null)
        {
            // A text with no font would silently draw nothing: a whole dialog could go blank unseen.
            if (!_reportedNoFont)
            {
                _reportedNoFont = true;
                Core.Debug.LogError($"{Transform.GetPath()} [Text]: no font and no default font, so \"{_value}\" is not drawn");
            }
            return;
        }
        if (ctx.Batch.Device is not { } device) return;
        var rect = RectTransform.Rect;
        float top = LinesTop(rect);
        float pixelSize = _usedSize * ctx.PixelsPerUnit;
        var face = font.At(pixelSize);
        float ppu = face.FontSize / _usedSize;   // pixels per canvas unit actually drawn
        var renderer = GlyphRenderer.For(device);
        renderer.Begin(ctx.Batch, ctx.World, 1f / ppu, color);
        for (int i = 0; i < _lines.Count; i++)
        {
            float lineTop = top - i * _lineHeight;
            if (_verticalOverflow == VerticalWrapMode.Truncate && i > 0 && DropsLine(lineTop, rect)) break;
            var line = _lines[i];
            float x = LineLeft(rect, line.Width);
            // Glyph quads come in pixels with y down from the line's top-left.
            renderer.Origin = new Vector2(x, lineTop - (_lineHeight - _lineHeight / _lineSpacing) * 0.5f);
            face.DrawText(renderer, line.Text, Vector2.Zero, Color.White);
        }
    }

    /// <summary>Turns the font library's glyph quads into the batcher's, through the text's placement.</summary>
    private sealed class GlyphRenderer : IFontStashRenderer2
    {
        [ThreadStatic] private static GlyphRenderer? t_instance;
        private readonly Dictionary<Texture2D, Texture> _textures = new();
        private DrawBatch _batch = null!;
        private Matrix _world;
        private float _scale;
        private Color _color;
        public Vector2 Origin;

        public GraphicsDevice GraphicsDevice { get; private set; } = null!;

        public static GlyphRenderer For(GraphicsDevice device)
        {
            var r = t_instance ??= new GlyphRenderer();
            if (r.GraphicsDevice != device) { r._textures.Clear(); r.GraphicsDevice = device; }
            return r;
        }

        public void Begin(DrawBatch batch, Matrix world, float scale, Color color)
        {
            _batch = batch; _world = world; _scale = scale; _color = color;
        }

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
            if (!_textures.TryGetValue(texture, out var t)) _textures[texture] = t = new GlyphTexture(texture);
            var uv = new Vector4(topLeft.TextureCoordinate.X, topLeft.TextureCoordinate.Y, bottomRight.TextureCoordinate.X, bottomRight.TextureCoordinate.Y);
            _batch.DrawQuad(t, Map(bottomLeft.Position), Map(bottomRight.Position), Map(topLeft.Position), Map(topRight.Position), uv,
                _color, _color, _color, _color);
        }

        private Vector2 Map(Vector3 p) => Vector2.Transform(Origin + new Vector2(p.X * _scale, -p.Y * _scale), _world);
    }

    /// <summary>The font library's glyph atlas, as the batcher's texture (already premultiplied on the GPU).</summary>
    private sealed class GlyphTexture : Texture
    {
        private readonly Texture2D _native;
        public GlyphTexture(Texture2D native) : base("Glyphs", native.Width, native.Height) => _native = native;
        public override Texture2D GetNative(GraphicsDevice device) => _native;
    }
}
