using System.Globalization;
using Clingshot.Client.Json;
using Clingshot.Engine.Core;

namespace Clingshot.Client.Services;

/// <summary>One upload's share of a log file: the first records, and the rest when the file held more than a batch.</summary>
public sealed record LogBatch(string File, JArray Records, JArray? Remainder);

/// <summary>
/// The center's log records, kept in files under "korvo/event" until uploaded: the current file takes records until
/// it holds a batch, records that arrive while an upload is in flight wait in "pending", and uploads take the oldest
/// file a batch at a time. It knows nothing of the network: <see cref="BeginUpload"/> hands out a batch, and the
/// caller reports it <see cref="Delivered"/> or <see cref="Failed"/>.
/// </summary>
public sealed class CenterLogQueue
{
    public const int BatchLimit = 50;

    private readonly CenterFiles _files;
    private readonly Func<long> _now;
    private readonly TimeSpan _retention;

    public CenterLogQueue(CenterFiles files, Func<long> now, TimeSpan retention)
    {
        _files = files;
        _now = now;
        _retention = retention;
    }

    /// <summary>Records of the current log file.</summary>
    public JArray Records { get; private set; } = new();

    /// <summary>Records added while an upload is in flight.</summary>
    public JArray Pending { get; private set; } = new();

    /// <summary>The current log file's name (its id).</summary>
    public string CurrentFile { get; private set; } = "";

    /// <summary>An upload is in flight.</summary>
    public bool Sending { get; private set; }

    /// <summary>
    /// Picks the current file (the newest, while it has room) and reads what waits in "pending": records of an upload
    /// that never got its answer (the app was killed) join the log now, so none waits for an upload that may never come.
    /// </summary>
    public void Load()
    {
        var files = LogFiles();
        if (files.Count > 0 && ReadRecords(files[^1]) is { Count: < BatchLimit } newest)
        {
            CurrentFile = files[^1];
            Records = newest;
        }
        else
        {
            Records = new JArray();
            CurrentFile = NewLogFileName();
        }
        Pending = File.Exists(_files.PendingPath) ? ReadRecords(_files.PendingPath) : new JArray();
        MergePending();
    }

    public void Add(JObject record)
    {
        if (Sending)
        {
            Pending.Add(record);
            _files.WriteText(_files.PendingPath, Pending.ToString());
            return;
        }
        RollOverIfFull();
        Records.Add(record);
        WriteCurrent();
    }

    /// <summary>The log files, oldest first: entries of the folder named by a whole number, and the current one while only in memory.</summary>
    public List<string> LogFiles()
    {
        var ids = new List<long>();
        try
        {
            if (Directory.Exists(_files.EventDir))
                foreach (var path in Directory.EnumerateFiles(_files.EventDir))
                    if (long.TryParse(Path.GetFileName(path), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
                        ids.Add(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[KorvoCenter] Cannot list \"{_files.EventDir}\" ({e.Message})");
        }
        if (CurrentFile.Length > 0 && Records.Count > 0 && long.TryParse(CurrentFile, out var cur) && !ids.Contains(cur)) ids.Add(cur);
        ids.Sort();
        return ids.Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();
    }

    /// <summary>The creation time, moved on past any existing file and never before the newest one.</summary>
    public string NewLogFileName()
    {
        long id = _now();
        var files = LogFiles();
        if (files.Count > 0) id = Math.Max(id, long.Parse(files[^1], CultureInfo.InvariantCulture) + 1);
        while (File.Exists(Path.Combine(_files.EventDir, id.ToString(CultureInfo.InvariantCulture)))
               || id.ToString(CultureInfo.InvariantCulture) == CurrentFile)
            id++;
        return id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Starts an upload of the oldest log file; null when one is in flight or there is nothing to send.</summary>
    public LogBatch? BeginUpload()
    {
        if (Sending) return null;
        var files = LogFiles();
        if (files.Count == 0) return null;
        Sending = true;
        var file = files[0];
        var records = ReadRecords(file);
        if (records.Count <= BatchLimit) return new LogBatch(file, records, null);
        JArray batch = new(), remainder = new();
        for (int i = 0; i < records.Count; i++) (i < BatchLimit ? batch : remainder).Add(records[i].Copy());
        return new LogBatch(file, batch, remainder);
    }

    /// <summary>The service took the batch (or refused it for good): it leaves the file, and the upload ends.</summary>
    public void Delivered(LogBatch batch)
    {
        bool current = batch.File == CurrentFile;
        if (batch.Remainder is { } rest)
        {
            if (current) Records = rest;
            _files.WriteText(Path.Combine(_files.EventDir, batch.File), rest.ToString());
        }
        else
        {
            _files.Delete(Path.Combine(_files.EventDir, batch.File));
            if (current)
            {
                Records = new JArray();
                CurrentFile = NewLogFileName();
            }
        }
        EndUpload();
    }

    /// <summary>The batch did not get through: it stays for a later upload.</summary>
    public void Failed(LogBatch batch) => EndUpload();

    private void EndUpload()
    {
        Sending = false;
        MergePending();
    }

    /// <summary>A file's records; one that is missing, cut short or not an array reads as none (and says so).</summary>
    private JArray ReadRecords(string nameOrPath)
    {
        if (nameOrPath == CurrentFile) return (JArray)Records.Copy();
        var path = Path.IsPathRooted(nameOrPath) ? nameOrPath : Path.Combine(_files.EventDir, nameOrPath);
        var text = _files.ReadText(path);
        if (text is null) return new JArray();
        if (JArray.OptParse(text, null) is { } records) return records;
        Debug.LogError($"[KorvoCenter] \"{path}\" does not hold a list of records; it is read as empty");
        return new JArray();
    }

    private void WriteCurrent() => _files.WriteText(Path.Combine(_files.EventDir, CurrentFile), Records.ToString());

    private void RollOverIfFull()
    {
        if (Records.Count < BatchLimit) return;
        Records = new JArray();
        CurrentFile = NewLogFileName();
        RemoveExpiredLogs();
    }

    /// <summary>Deletes log files created more than the retention ago, oldest first, up to the current one.</summary>
    private void RemoveExpiredLogs()
    {
        long limit = _now() - (long)_retention.TotalSeconds;
        foreach (var name in LogFiles())
        {
            if (name == CurrentFile || long.Parse(name, CultureInfo.InvariantCulture) >= limit) break;
            Debug.LogWarning($"[KorvoCenter] Dropping the log file \"{name}\": older than {_retention.TotalDays:0} days and never uploaded");
            _files.Delete(Path.Combine(_files.EventDir, name));
        }
    }

    private void MergePending()
    {
        if (Pending.Count == 0) return;
        RollOverIfFull();
        foreach (var r in Pending) Records.Add(r.Copy());
        Pending = new JArray();
        WriteCurrent();
        _files.Delete(_files.PendingPath);
        RollOverIfFull();
    }
}
