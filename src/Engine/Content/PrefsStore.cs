using System.Globalization;
using System.Text.Json;
using Clingshot.Engine.Core;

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
/// The preferences file: one JSON document, replaced atomically (temporary file, flush to disk, rename), so a crash
/// or kill mid-write leaves the previous file whole. A file that cannot be read is moved aside and the game starts
/// fresh; it is never overwritten in place.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    /// <summary>A store this large refuses further growth, like a phone's settings store.</summary>
    public const int MaxBytes = 1 << 20;

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private int _size;
    private bool _dirty;

    /// <summary>Test seam: runs between writing the temporary file and renaming it over the old one.</summary>
    internal Action? BeforeReplace;

    public PrefsStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        _path = Path.Combine(dataDir, FileName);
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

    /// <summary>Called by the frame loop at the end of each frame; a failed write is logged and retried next frame.</summary>
    internal void FlushAtEndOfFrame()
    {
        if (!_dirty) return;
        try { Save(); }
        catch (PlayerPrefsException e) { Debug.LogError(e.Message); }
    }

    public void Save()
    {
        if (!_dirty && File.Exists(_path)) return;
        string tmp = _path + ".tmp";
        try
        {
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlayerPrefsException($"Could not write preferences to {_path}: {e.Message}", e);
        }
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
        if (!File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            var values = doc.RootElement.GetProperty("values");
            foreach (var p in values.EnumerateObject())
            {
                var v = p.Value;
                PrefValue pv;
                if (v.TryGetProperty("int", out var i)) pv = PrefValue.Of(i.GetInt32());
                else if (v.TryGetProperty("float", out var f)) pv = PrefValue.Of(float.Parse(f.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture));
                else if (v.TryGetProperty("string", out var s)) pv = PrefValue.Of(s.GetString() ?? "");
                else throw new FormatException($"value of '{p.Name}' has no type");
                _values[p.Name] = pv;
                _size += pv.Size + p.Name.Length * 2;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or OverflowException or IOException)
        {
            _values.Clear();
            _size = 0;
            string aside = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            for (int n = 1; File.Exists(aside); n++) aside = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
            try
            {
                File.Move(_path, aside);
                Debug.LogError($"Preferences file could not be read ({e.Message}); moved it to {aside} and started fresh");
            }
            catch (IOException moveError)
            {
                Debug.LogError($"Preferences file could not be read ({e.Message}) nor moved aside ({moveError.Message}); starting fresh");
            }
        }
    }
}
