using System.Globalization;
using System.Text;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;
using Clingshot.Engine.Rendering;
using StbImageSharp;

namespace Clingshot.Client.Services;

/// <summary>The end of a picture load: the picture, or an error text saying why there is none.</summary>
public sealed record AdPictureResult(Texture? Picture, byte[]? Bytes, string? Error, bool FromCache)
{
    public static AdPictureResult Failed(string error) => new(null, null, error, false);
}

/// <summary>
/// Cross-promotion pictures, downloaded once and kept in the "ADImages" folder of the data folder. A cache file is
/// named by its ad's folder text followed by a stable hash of the picture's address, so a new picture for the same
/// ad gets a new file. The folder is kept within <see cref="MaxFiles"/> files and <see cref="MaxBytes"/> bytes (the
/// oldest files go first), and no picture over <see cref="MaxPictureBytes"/> or wider or taller than
/// <see cref="MaxSide"/> pixels is taken at all, so neither the disk nor memory grows without bound.
/// </summary>
public static class AdPictureCache
{
    public const string FolderName = "ADImages";
    public const int MaxFiles = 16;
    public const long MaxBytes = 8L * 1024 * 1024;
    public const int MaxPictureBytes = 2 * 1024 * 1024;
    public const int MaxSide = 4096;

    /// <summary>How long a picture download may take.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(20);

    public static string Folder => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>The cache file of a picture: the folder text followed by the decimal 32-bit hash of the address.</summary>
    public static string FileFor(string folderText, string url) =>
        folderText + Hash(url).ToString(CultureInfo.InvariantCulture);

    /// <summary>FNV-1a over the address's UTF-8 bytes: the same on every run and machine (string hashes are not).</summary>
    public static int Hash(string text)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            h ^= b;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    /// <summary>
    /// Loads from the cache file when there is one, else downloads; <paramref name="onDone"/> runs on a later frame of
    /// the loop. A cache file that does not hold a picture is deleted and the picture downloaded again.
    /// </summary>
    public static void LoadAsync(string folderText, string url, Action<AdPictureResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var file = FileFor(folderText, url);
        var cached = ReadCached(file);
        if (cached is not null)
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("Pictures load on the game loop");
            runtime.Post(() => onDone(cached));
            return;
        }
        Http.Get(url, r => onDone(FromDownload(url, r)), Timeout);
    }

    /// <summary>
    /// The cached copy, read at once; null when there is none. A download cannot be waited for on the game loop (its
    /// answer arrives on a later frame of that same loop), so the synchronous form reads only what is on disk.
    /// </summary>
    public static AdPictureResult? LoadCached(string folderText, string url) => ReadCached(FileFor(folderText, url));

    /// <summary>Keeps downloaded bytes; an existing file is never rewritten. Then trims the folder to its limits.</summary>
    public static void Store(string folderText, string url, byte[] bytes)
    {
        var file = FileFor(folderText, url);
        if (File.Exists(file)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            AtomicFile.Write(file, bytes);
            Trim(Path.GetDirectoryName(file)!, keep: file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk costs a download next time, nothing more.
            Debug.LogWarning($"[VuroAds] Could not keep the picture {file}: {e.Message}");
        }
    }

    /// <summary>Deletes the oldest files until the folder is within <see cref="MaxFiles"/> and <see cref="MaxBytes"/>.</summary>
    public static void Trim(string folder, string? keep = null)
    {
        if (!Directory.Exists(folder)) return;
        var files = new DirectoryInfo(folder).GetFiles()
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).ToList();
        int count = 0;
        long bytes = 0;
        foreach (var f in files)
        {
            bool isKept = keep is not null && string.Equals(f.FullName, Path.GetFullPath(keep), StringComparison.Ordinal);
            if (isKept || (count + 1 <= MaxFiles && bytes + f.Length <= MaxBytes))
            {
                count++;
                bytes += f.Length;
                continue;
            }
            try { f.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"[VuroAds] Could not remove the old picture {f.FullName}: {e.Message}");
            }
        }
    }

    private static AdPictureResult? ReadCached(string file)
    {
        if (!File.Exists(file)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[VuroAds] The cached picture {file} cannot be read ({e.Message}); downloading it again");
            return null;
        }
        var (picture, error) = Decode(bytes, file);
        if (picture is not null) return new AdPictureResult(picture, bytes, null, FromCache: true);
        Debug.LogWarning($"[VuroAds] The cached file {file} is not a picture ({error}); it is removed and the picture downloaded again");
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static AdPictureResult FromDownload(string url, HttpResult r)
    {
        if (!r.Ok) return AdPictureResult.Failed(r.Error ?? "no answer");
        if (r.Body.Length > MaxPictureBytes)
            return AdPictureResult.Failed($"{url}: {r.Body.Length} bytes is more than a picture may have ({MaxPictureBytes})");
        var (picture, error) = Decode(r.Body, url);
        return picture is null ? AdPictureResult.Failed(error!) : new AdPictureResult(picture, r.Body, null, FromCache: false);
    }

    /// <summary>A PNG, JPEG, BMP, GIF or TGA picture; anything else, or one too large, gives the reason instead.</summary>
    public static (Texture? Picture, string? Error) Decode(byte[] bytes, string source)
    {
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } head) return (null, $"{source}: not a picture");
            if (head.Width <= 0 || head.Height <= 0 || head.Width > MaxSide || head.Height > MaxSide)
                return (null, $"{source}: a picture of {head.Width}x{head.Height} pixels is larger than {MaxSide}x{MaxSide}");
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return (new Texture(image.Width, image.Height, image.Data, Path.GetFileName(source)), null);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException
                                      or NotSupportedException or InvalidDataException or OverflowException)
        {
            return (null, $"{source}: not a picture ({e.Message})");
        }
    }
}
