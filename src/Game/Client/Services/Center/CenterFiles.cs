using System.Text;
using Clingshot.Client.Json;
using Clingshot.Engine.Core;
using Clingshot.Engine.Platform;

namespace Clingshot.Client.Services;

/// <summary>
/// The platform center's folder ("korvo" and its "event" folder): JSON text read and replaced whole. A disk that
/// refuses is said once, until writing works again; a file that cannot be read reads as absent, and says so.
/// </summary>
public sealed class CenterFiles
{
    private bool _writeFailing;

    public CenterFiles(string root)
    {
        Root = root;
        EventDir = Path.Combine(root, "event");
    }

    public string Root { get; }
    public string EventDir { get; }

    public string ConfigPath => Path.Combine(Root, "config");
    public string ParamPath => Path.Combine(Root, "param");
    public string SessionPath => Path.Combine(Root, "session");
    public string PendingPath => Path.Combine(EventDir, "pending");

    /// <summary>True while the last write was refused.</summary>
    public bool WriteFailing => _writeFailing;

    /// <summary>Creates the folders; false (said once) when they cannot be, and the records stay in memory.</summary>
    public bool EnsureFolders()
    {
        try
        {
            Directory.CreateDirectory(EventDir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[KorvoCenter] Cannot create \"{EventDir}\" ({e.Message}); records are kept in memory only");
            _writeFailing = true;
            return false;
        }
    }

    public string? ReadText(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[KorvoCenter] Cannot read \"{path}\" ({e.Message})");
            return null;
        }
    }

    public JObject? ReadObject(string path) => JObject.OptParse(ReadText(path), null);

    /// <summary>Replaces the file whole (UTF-8 without byte-order mark); false when the disk refused.</summary>
    public bool WriteText(string path, string text)
    {
        try
        {
            AtomicFile.Write(path, new UTF8Encoding(false).GetBytes(text));
            if (_writeFailing)
            {
                _writeFailing = false;
                Debug.Log("[KorvoCenter] The data folder is writable again");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing) Debug.LogError($"[KorvoCenter] Cannot write \"{path}\" ({e.Message}); keeping the records in memory");
            _writeFailing = true;
            return false;
        }
    }

    public void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[KorvoCenter] Cannot delete \"{path}\" ({e.Message})");
        }
    }
}
