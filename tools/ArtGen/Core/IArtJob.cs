using SkiaSharp;

namespace ArtGen.Core;

/// One family of pictures. Group names the contact sheet the pictures are reviewed on.
public interface IArtJob { string Group { get; } void Run(ArtContext ctx); }

/// One sprite of a packed sheet. Pivot is normalised with its origin at the bottom-left corner.
public sealed record SheetSprite(string Name, SKBitmap Bitmap, float PivotX = 0.5f, float PivotY = 0.5f, int[]? Border = null);

/// Where a job writes. Every write goes through here so file layout and encoding stay identical
/// from run to run, and so the contact sheet sees every picture that was made.
public sealed class ArtContext
{
    private readonly List<(string Path, SKBitmap Bitmap)> _written = [];

    public ArtContext(string contentRoot, string? currentGroup = null)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        CurrentGroup = currentGroup ?? "";
    }

    /// src/Game/Content, absolute.
    public string ContentRoot { get; }

    /// The group of the job that is running; the contact sheets are collected per group.
    public string CurrentGroup { get; internal set; }

    /// Pictures written so far in this group, in write order (resource path, picture).
    public IReadOnlyList<(string Path, SKBitmap Bitmap)> Written => _written;

    internal void ClearWritten() => _written.Clear();

    /// Writes &lt;ContentRoot&gt;/&lt;resourcePath&gt;.png.
    public void SavePng(string resourcePath, SKBitmap bitmap)
    {
        string file = FileFor(resourcePath, ".png");
        PngWriter.Write(file, bitmap);
        _written.Add((resourcePath, bitmap));
    }

    /// Packs the sprites into one picture and writes it with its .sheet.json sidecar.
    public void SaveSheet(string resourcePath, IReadOnlyList<SheetSprite> sprites, int pixelsPerUnit = 100)
    {
        var (atlas, places) = SheetPacker.Pack(sprites);
        PngWriter.Write(FileFor(resourcePath, ".png"), atlas);
        SheetJson.WriteSheet(FileFor(resourcePath, ".sheet.json"), sprites, places, pixelsPerUnit);
        _written.Add((resourcePath, atlas));
    }

    /// Shows a picture on the group's contact sheet only (poses, mock-ups); nothing is written to Content.
    public void Review(string label, SKBitmap bitmap) => _written.Add(("(review) " + label, bitmap));

    /// Writes the sidecar of a single picture (pivot and 9-slice border of the whole picture).
    public void SaveSpriteMeta(string resourcePath, float pivotX, float pivotY, int[]? border, int pixelsPerUnit = 100) =>
        SheetJson.WriteSingle(FileFor(resourcePath, ".sheet.json"), pivotX, pivotY, border, pixelsPerUnit);

    private string FileFor(string resourcePath, string extension)
    {
        if (string.IsNullOrWhiteSpace(resourcePath) || Path.IsPathRooted(resourcePath) || resourcePath.Contains(".."))
            throw new ArgumentException($"not a resource path: '{resourcePath}'", nameof(resourcePath));
        string file = Path.Combine(ContentRoot, resourcePath.Replace('\\', '/') + extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        return file;
    }
}
