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
    long _retryAtMs;
    const int RetryMs = 2000;
    static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    public string? FilePath { get; }
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";
    public bool Dirty { get; private set; }

    /// <summary>In-memory store (no file).</summary>
    public PreferenceStore() { }

    public PreferenceStore(string filePath, GameLog? log)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    void Load()
    {
        var path = FilePath!;
        var tmp = AtomicFile.TempPathFor(path);
        bool loaded = false;
        if (File.Exists(path))
        {
            if (TryRead(path, out var values, out var problem, out var text))
            {
                Take(values, text);
                loaded = true;
            }
            else
            {
                var aside = AtomicFile.SetAside(path, "corrupt");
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
                    _log?.Warning($"Preferences: key '{p.Name}' holds {p.Value.GetRawText()}, not a 32-bit integer; it reads as absent.");
                }
            }
            // The next save drops unusable values: keep a copy of the file as it was.
            if (skipped && file == FilePath)
            {
                var copy = AtomicFile.CopyAside(file, "unreadable-values");
                if (copy != null) _log?.Warning($"Preferences: the file as found is kept as '{copy}'.");
            }
            return true;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return false;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out int old) && old == value) return;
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

    public void Save()
    {
        Dirty = false;
        if (FilePath == null || _saveBlocked) return;
        try
        {
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            var text = JsonSerializer.Serialize(sorted, WriteOptions);
            if (text == _lastSavedText && !_mustWrite) return;
            if (_lastSavedText != null) AtomicFile.WriteAllText(BackupPath!, _lastSavedText);
            AtomicFile.WriteAllText(FilePath, text);
            _lastSavedText = text;
            _mustWrite = false;
            if (_saveFailing) _log?.Info($"Preferences saved to '{FilePath}' again.");
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dirty = true; // try again later
            _retryAtMs = Environment.TickCount64 + RetryMs;
            if (!_saveFailing) _log?.Error($"Preferences could not be saved to '{FilePath}': {e.Message}; trying again every few seconds.");
            _saveFailing = true;
        }
    }

    /// <summary>The end-of-frame save: after a failure it waits a while before trying again.</summary>
    internal void SaveIfDirty() { if (Dirty && (!_saveFailing || Environment.TickCount64 >= _retryAtMs)) Save(); }
}

/// <summary>The preference store as game code sees it.</summary>
public static class Prefs
{
    static PreferenceStore S => Engine.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
