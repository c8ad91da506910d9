using System.Globalization;
using System.Text.Json;
using Clingshot.Engine.Core;
using Clingshot.Engine.Hosting;
using Clingshot.Engine.Platform;

namespace Clingshot.Engine.Content;

public enum PrefKind : byte { Int, Float, String }

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);

    internal int Size => 16 + (Text?.Length ?? 0) * 2;
}

/// <summary>
/// The preferences file: one JSON document, replaced atomically (temporary file, flush to disk, rename, flush the
/// folder), so a crash, kill or power cut mid-write leaves the previous file whole. A file that cannot be read is
/// moved aside and the game starts fresh; it is never written over before it has been moved. When the disk refuses,
/// the values live on in memory, the failure is logged with back-off and the write is tried again: the game never
/// sees a disk error.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    /// <summary>A store this large refuses further growth, like a phone's settings store.</summary>
    public const int MaxBytes = 1 << 20;

    // Back-off between failed writes, doubling from the first to the last.
    private const double FirstRetrySeconds = 1, LastRetrySeconds = 60;

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Func<double> _clock;
    private readonly Runtime? _runtime;
    private int _size;
    private bool _dirty;

    // No data folder: the game runs on without saving.
    private readonly bool _noDisk;
    // The file could not be read nor moved aside: nothing may be written over it until it is moved.
    private bool _keepUnreadable;
    private int _failures;
    private double _retryAt, _nextLogAt;

    /// <summary>Test seam: runs between writing the temporary file and renaming it over the old one.</summary>
    internal Action? BeforeReplace;
    /// <summary>Test seam: runs after the folder holding the renamed file was flushed to disk.</summary>
    internal Action<string>? FolderFlushed;

    public PrefsStore(string dataDir)
    {
        _path = Path.Combine(dataDir, FileName);
        // The runtime under construction is current: failures back off on its clock (fixed steps when headless).
        _runtime = Runtime.Current;
        var time = _runtime?.Time;
        var watch = time is null ? System.Diagnostics.Stopwatch.StartNew() : null;
        _clock = time is not null ? () => time.Realtime : () => watch!.Elapsed.TotalSeconds;
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _noDisk = true;
            Debug.LogError($"Data folder {dataDir} cannot be created ({e.Message}); the game runs on without saving");
            return;
        }
        Load();
    }

    public string FilePath => _path;
    public bool IsDirty => _dirty;

    public int GetInt(string key, int def) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : def;

    public float GetFloat(string key, float def) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : def;

    public string GetString(string key, string def) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text! : def;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        int old = _values.TryGetValue(key, out var prev) ? prev.Size + key.Length * 2 : 0;
        int grown = _size - old + value.Size + key.Length * 2;
        if (grown > MaxBytes)
            throw new PlayerPrefsException($"Preferences are full: cannot store '{key}'");
        if (old != 0 && prev == value) return;
        _values[key] = value;
        _size = grown;
        _dirty = true;
    }

    public void Delete(string key)
    {
        if (_values.Remove(key, out var prev))
        {
            _size -= prev.Size + key.Length * 2;
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _size = 0;
        _dirty = true;
    }

    /// <summary>
    /// Called by the frame loop at the end of each frame. After a failed write the next try waits for its back-off
    /// time, except on a pause, which may be the last moment the game gets.
    /// </summary>
    internal void FlushAtEndOfFrame()
    {
        if (!_dirty) return;
        if (_failures > 0 && _clock() < _retryAt && _runtime?.IsPaused != true) return;
        Save();
    }

    /// <summary>
    /// Writes pending changes now. Returns whether they are on disk; a refused write is logged (with back-off) and
    /// tried again later, never thrown, so the game plays on.
    /// </summary>
    public bool Save()
    {
        if (_noDisk) return false;
        if (!_dirty && !_keepUnreadable && File.Exists(_path)) return true;
        try
        {
            if (_keepUnreadable)
            {
                MoveAside(out var aside);
                _keepUnreadable = false;
                Debug.Log($"Unreadable preferences file moved to {aside}");
            }
            Write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(_keepUnreadable
                ? $"Could not write preferences to {_path}: the unreadable file there is kept and nothing is written over it until it can be moved aside ({e.Message})"
                : $"Could not write preferences to {_path}: {e.Message}");
            return false;
        }
        if (_failures > 0) Debug.Log($"Preferences written to {_path} again after {_failures} failed tries");
        _failures = 0;
        return true;
    }

    private void Failed(string message)
    {
        double now = _clock();
        _failures++;
        double wait = Math.Min(LastRetrySeconds, FirstRetrySeconds * Math.Pow(2, _failures - 1));
        _retryAt = now + wait;
        if (_failures == 1 || now >= _nextLogAt)
        {
            Debug.LogError($"{message}; trying again in {wait:0} s");
            _nextLogAt = now + wait;
        }
    }

    private void Write()
    {
        bool folderFlushed = AtomicFile.Write(_path, Serialize(), BeforeReplace);
        _dirty = false;
        if (folderFlushed) FolderFlushed?.Invoke(Path.GetDirectoryName(Path.GetFullPath(_path))!);
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var (key, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int: w.WriteNumber("int", v.Int); break;
                    // "R" keeps every bit of the float, so a read gives back what was written.
                    case PrefKind.Float: w.WriteString("float", v.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("string", v.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        // A dangling link is not "missing": File.Exists sees the link, reading it fails and it goes aside.
        if (!File.Exists(_path) && !Directory.Exists(_path)) return;
        Dictionary<string, PrefValue> values;
        try
        {
            if (Directory.Exists(_path)) throw new IOException("it is a folder");
            values = Parse(File.ReadAllBytes(_path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            try
            {
                MoveAside(out var aside);
                Debug.LogError($"Preferences file {_path} could not be read ({e.Message}); moved it to {aside} and started fresh");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _keepUnreadable = true;
                Debug.LogError($"Preferences file {_path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); " +
                               "kept it as it is and started fresh, saving nothing over it");
            }
            return;
        }
        foreach (var (key, pv) in values)
        {
            _values[key] = pv;
            _size += pv.Size + key.Length * 2;
        }
    }

    private void MoveAside(out string aside)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        aside = $"{_path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{_path}.corrupt-{stamp}-{n}";
        // A real folder moves as one; a link (to a file or a folder) or a file is renamed itself.
        if (Directory.Exists(_path) && new FileInfo(_path).LinkTarget is null) Directory.Move(_path, aside);
        else File.Move(_path, aside);
    }

    /// <summary>Reads the document; any value of the wrong shape makes the whole file unreadable.</summary>
    private static Dictionary<string, PrefValue> Parse(byte[] bytes)
    {
        var text = bytes.AsMemory();
        // Editors on some systems save UTF-8 with a byte-order mark.
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new FormatException("the document holds no \"values\" object");
        var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var p in values.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind != JsonValueKind.Object) throw new FormatException($"value of '{p.Name}' is not an object");
            PrefValue pv;
            if (v.TryGetProperty("int", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv))
                pv = PrefValue.Of(iv);
            else if (v.TryGetProperty("float", out var f) && f.ValueKind == JsonValueKind.String
                     && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float fv))
                pv = PrefValue.Of(fv);
            else if (v.TryGetProperty("string", out var s) && s.ValueKind is JsonValueKind.String or JsonValueKind.Null)
                pv = PrefValue.Of(s.GetString() ?? "");
            else
                throw new FormatException($"'{p.Name}' holds no whole-number \"int\", number-text \"float\" or text \"string\"");
            result[p.Name] = pv;
        }
        return result;
    }
}
