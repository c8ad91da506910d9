/*
 * Builds the JSON text that describes a packed sheet or a single picture and writes it to disk.
 * Both public writers fill a MemoryStream through a Utf8JsonWriter, share WritePivot and
 * WriteBorder for the common fields, and hand the finished stream to Save. The text is complete in
 * memory before the file is touched, so an exception while building it leaves an existing file as
 * it was.
 */
using System.Text.Json;
using SkiaSharp;

namespace ArtGen.Core;

/// The ".sheet.json" sidecars: sprite rectangles (top-left origin) and pivots (bottom-left origin).
public static class SheetJson
{
    private static readonly JsonWriterOptions Options = new() { Indented = true };

    /// <summary>
    /// The two lists run in parallel: places[i] must be the rectangle of sprites[i], which is how
    /// SheetPacker.Pack returns them. There x and y point at the sprite's own pixels, past the
    /// padding.
    /// </summary>
    public static void WriteSheet(string file, IReadOnlyList<SheetSprite> sprites, SKRectI[] places, int pixelsPerUnit)
    {
        using var ms = new MemoryStream();
        // This using has to end before Save: disposing the writer flushes its buffered text into
        // ms, and saving earlier could cut off the end of the JSON.
        using (var w = new Utf8JsonWriter(ms, Options))
        {
            w.WriteStartObject();
            w.WriteNumber("pixelsPerUnit", pixelsPerUnit);
            w.WriteStartArray("sprites");
            for (int i = 0; i < sprites.Count; i++)
            {
                var s = sprites[i];
                var r = places[i];
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteNumber("x", r.Left);
                w.WriteNumber("y", r.Top);
                w.WriteNumber("w", r.Width);
                w.WriteNumber("h", r.Height);
                WritePivot(w, s.PivotX, s.PivotY);
                if (s.Border != null) WriteBorder(w, s.Border);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        Save(file, ms);
    }

    public static void WriteSingle(string file, float pivotX, float pivotY, int[]? border, int pixelsPerUnit)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, Options))
        {
            w.WriteStartObject();
            w.WriteNumber("pixelsPerUnit", pixelsPerUnit);
            WritePivot(w, pivotX, pivotY);
            if (border != null) WriteBorder(w, border);
            w.WriteEndObject();
        }
        Save(file, ms);
    }

    private static void WritePivot(Utf8JsonWriter w, float x, float y)
    {
        w.WriteStartArray("pivot");
        // Four decimals are finer than a pixel on any sprite here and keep the text free of float noise.
        w.WriteNumberValue(Math.Round((double)x, 4));
        w.WriteNumberValue(Math.Round((double)y, 4));
        w.WriteEndArray();
    }

    private static void WriteBorder(Utf8JsonWriter w, int[] border)
    {
        if (border.Length != 4) throw new ArgumentException("a border is four insets: left, bottom, right, top");
        w.WriteStartArray("border");
        foreach (int b in border) w.WriteNumberValue(b);
        w.WriteEndArray();
    }

    private static void Save(string file, MemoryStream ms)
    {
        // Written straight to the stream, so it must come after the writer is disposed.
        ms.WriteByte((byte)'\n');
        File.WriteAllBytes(file, ms.ToArray());
    }

}
