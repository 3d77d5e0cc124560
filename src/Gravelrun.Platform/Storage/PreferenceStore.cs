using System.Text.Json;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Storage;

/// <summary>
/// Integers by text key, kept in a JSON file. Changes are saved at the end of the frame they happened in, on an
/// explicit save and on quit, always through <see cref="AtomicFile"/>, so a crash never leaves a half-written file.
/// Each save first copies the previous save to a backup file (atomically too), so even a damaged main file
/// leaves the last good save to fall back on.
/// A corrupt file is set aside (never overwritten), logged once, and the store starts from the newest good
/// copy it can find (a complete leftover temporary file, then the backup), else from defaults.
/// </summary>
public sealed class PreferenceStore
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly GameLog? _log;
    string? _lastSavedText;
    bool _mustWrite;     // restored from a side copy: the main file needs writing even if nothing changes
    bool _saveBlocked;   // a damaged file could not be moved aside: never write over it
    bool _saveFailing;   // the last save failed: reported once, retried now and then rather than every frame
    bool _readOnly;      // the player made the file read-only: respected, never written
    long _retryAtMs;
    const int RetryMs = 2000;
    /// <summary>Far more than the game ever stores; a larger file is refused rather than slow every save.</summary>
    public const int MaxKeys = 10000;
    public const long MaxFileBytes = 1024 * 1024;
    const int ShownChars = 40;
    Task<Exception?>? _writing;  // the end-of-frame save, written on a worker
    string? _writingText;
    bool _keysCapped;
    static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    public string? FilePath { get; }
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";
    public bool Dirty { get; private set; }
    /// <summary>Why progress is not being saved, for a line on screen; null while saves work.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>In-memory store (no file).</summary>
    public PreferenceStore() { }

    public PreferenceStore(string filePath, GameLog? log)
    {
        FilePath = filePath;
        _log = log;
        Load();
        if (!_readOnly && !_saveBlocked) ProbeFolder();
    }

    /// <summary>A folder where nothing can be written is found at the start, not at the first lost save.</summary>
    void ProbeFolder()
    {
        var probe = FilePath + ".probe";
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveProblem = "Progress is not being saved: the data folder cannot be written.";
            _log?.Error($"Preferences: the folder of '{FilePath}' cannot be written ({e.Message}); progress will not be saved.");
            _saveFailing = true;
        }
    }

    void Load()
    {
        var path = FilePath!;
        var tmp = AtomicFile.TempPathFor(path);
        bool loaded = false;
        if (File.Exists(path) && AtomicFile.IsReadOnly(path))
        {
            _readOnly = true;
            SaveProblem = "Progress is not being saved: the preferences file is read-only.";
            _log?.Warning($"Preferences file '{path}' is read-only; it is read but never written, so progress made now is not kept.");
        }
        if (File.Exists(path))
        {
            if (TryRead(path, out var values, out var problem, out var text))
            {
                Take(values, text);
                loaded = true;
            }
            else
            {
                var aside = _readOnly ? null : AtomicFile.SetAside(path, problem.StartsWith("larger than") ? "too-large" : "corrupt");
                if (aside == null && File.Exists(path))
                {
                    _saveBlocked = true;
                    _log?.Error($"Preferences file '{path}' could not be read ({problem}) nor moved aside; progress will not be saved this run.");
                }
                else _log?.Error($"Preferences file '{path}' could not be read ({problem}); kept as '{aside}'.");
            }
        }
        if (!loaded && File.Exists(tmp) && TryRead(tmp, out var tv, out _, out var ttext))
        {
            // A save that was written in full but not yet renamed: the newest good copy.
            Take(tv, ttext);
            loaded = true;
            _log?.Warning($"Preferences restored from the unfinished save '{tmp}'.");
            Dirty = _mustWrite = true;
        }
        if (!loaded && File.Exists(BackupPath) && TryRead(BackupPath!, out var bv, out _, out var btext))
        {
            Take(bv, btext);
            loaded = true;
            _log?.Warning($"Preferences restored from the backup '{BackupPath}'.");
            Dirty = _mustWrite = true;
        }
        if (!loaded && File.Exists(path) == false && (File.Exists(tmp) || File.Exists(BackupPath)))
            _log?.Error("Preferences: no readable copy was found; starting from defaults.");
        // Whatever is left in the temporary file is a save that never completed; the next save overwrites it.
        if (File.Exists(tmp))
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    void Take(Dictionary<string, int> values, string text)
    {
        foreach (var (k, v) in values) _values[k] = v;
        _lastSavedText = text;
    }

    /// <summary>Reads a whole store; false when the file is damaged. Single unusable values only warn.</summary>
    bool TryRead(string file, out Dictionary<string, int> values, out string problem, out string text)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        problem = "";
        text = "";
        try
        {
            long size = new FileInfo(file).Length;
            if (size > MaxFileBytes) { problem = $"larger than {MaxFileBytes / 1024} KB, far more than the game stores"; return false; }
            text = File.ReadAllText(file);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "the top level is not an object"; return false; }
            bool skipped = false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) values[p.Name] = v;
                else
                {
                    skipped = true;
                    _log?.Warning($"Preferences: key '{Shown(p.Name)}' holds {Shown(p.Value.GetRawText())}, not a 32-bit integer; it reads as absent.");
                }
                if (values.Count > MaxKeys) { problem = $"more than {MaxKeys} keys, far more than the game stores"; return false; }
            }
            if (skipped && file == FilePath)
            {
                // Kept once as it was; the cleaned store is written back at once, so the next start finds nothing to skip.
                var copy = AtomicFile.CopyAsideOnce(file, "unreadable-values");
                if (copy != null) _log?.Warning($"Preferences: the file as found is kept as '{copy}'.");
                _mustWrite = true;
                Dirty = true;
            }
            return true;
        }
        catch (Exception e)
        {
            // Parser messages quote the bad text; a damaged file can make that any length.
            problem = e.Message.Length <= 120 ? e.Message : e.Message[..120] + "...";
            return false;
        }
    }

    /// <summary>A key or value as the log shows it: the first few dozen characters and the full length.</summary>
    static string Shown(string s) => s.Length <= ShownChars ? s : $"{s[..ShownChars]}... ({s.Length} characters)";

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out int old))
        {
            if (old == value) return;
        }
        else if (_values.Count >= MaxKeys)
        {
            if (!_keysCapped) _log?.Error($"Preferences: more than {MaxKeys} keys; '{Shown(key)}' and later new keys are not stored.");
            _keysCapped = true;
            return;
        }
        _values[key] = value;
        Dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) { if (_values.Remove(key)) Dirty = true; }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Dirty = true;
    }

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Saves now and waits until it is on disk (explicit saves and quitting).</summary>
    public void Save()
    {
        FinishWrite();
        Dirty = false;
        if (!CanWrite()) return;
        string? text = Snapshot();
        if (text == null) return;
        Finished(Write(text, _lastSavedText), text);
    }

    /// <summary>Waits for a save in progress, then saves what is still unsaved (quitting).</summary>
    public void Flush()
    {
        FinishWrite();
        if (Dirty) Save();
    }

    /// <summary>
    /// The end-of-frame save. Writing, flushing and renaming happen on a worker so the frame never waits on the
    /// disk; a change made while a save is under way is saved once that one is done. After a failure it waits a
    /// while before trying again.
    /// </summary>
    internal void SaveIfDirty()
    {
        if (_writing != null)
        {
            if (!_writing.IsCompleted) return;
            FinishWrite();
        }
        if (!Dirty || (_saveFailing && Environment.TickCount64 < _retryAtMs)) return;
        Dirty = false;
        if (!CanWrite()) return;
        // Only the copy of the values happens here; turning them into text is the worker's job too.
        StartWrite(_values.ToArray(), _lastSavedText, _mustWrite);
    }

    // Apart from SaveIfDirty: a lambda capturing that method's locals would allocate its closure on every call,
    // saving or not, and it runs every frame.
    void StartWrite(KeyValuePair<string, int>[] values, string? last, bool must) =>
        _writing = Task.Run(() =>
        {
            var text = Text(values);
            _writingText = text;
            return text == last && !must ? null : Write(text, last);
        });

    static string Text(KeyValuePair<string, int>[] values)
    {
        Array.Sort(values, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var sorted = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (k, v) in values) sorted[k] = v;
        return JsonSerializer.Serialize(sorted, WriteOptions);
    }

    bool CanWrite()
    {
        if (FilePath == null || _saveBlocked || _readOnly) return false;
        if (File.Exists(FilePath) && AtomicFile.IsReadOnly(FilePath))
        {
            // Made read-only while the game runs: respected from now on.
            _readOnly = true;
            SaveProblem = "Progress is not being saved: the preferences file is read-only.";
            _log?.Warning($"Preferences file '{FilePath}' became read-only; progress is no longer saved.");
            return false;
        }
        return true;
    }

    /// <summary>The store as it will be written, or null when that is what the file already holds.</summary>
    string? Snapshot()
    {
        var text = Text(_values.ToArray());
        return text == _lastSavedText && !_mustWrite ? null : text;
    }

    Exception? Write(string text, string? backup)
    {
        try
        {
            if (backup != null) AtomicFile.WriteAllText(BackupPath!, backup);
            AtomicFile.WriteAllText(FilePath!, text);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e; }
    }

    void FinishWrite()
    {
        var w = _writing;
        if (w == null) return;
        _writing = null;
        // The worker has finished, so its text is there to read.
        Finished(w.Result, Volatile.Read(ref _writingText)!);
        _writingText = null;
    }

    void Finished(Exception? failure, string text)
    {
        if (failure == null)
        {
            _lastSavedText = text;
            _mustWrite = false;
            if (_saveFailing) _log?.Info($"Preferences saved to '{FilePath}' again.");
            _saveFailing = false;
            SaveProblem = null;
            return;
        }
        Dirty = true; // try again later
        _retryAtMs = Environment.TickCount64 + RetryMs;
        if (!_saveFailing) _log?.Error($"Preferences could not be saved to '{FilePath}': {failure.Message}; trying again every few seconds.");
        _saveFailing = true;
        SaveProblem = "Progress is not being saved: the data folder cannot be written.";
    }
}
