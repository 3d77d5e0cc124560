using System.Text.Json;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Storage;

/// <summary>
/// Integers by text key, kept in a JSON file. Changes are saved at the end of the frame they happened in, on an
/// explicit save and on quit, always through <see cref="AtomicFile"/>, so a crash never leaves a half-written file.
/// A corrupt file is set aside (never overwritten), logged once, and the store starts from defaults.
/// </summary>
public sealed class PreferenceStore
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly GameLog? _log;
    public string? FilePath { get; }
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
        if (FilePath == null) return;
        var tmp = FilePath + ".tmp";
        // A leftover temporary file is a save that never completed; the main file still holds the last good save.
        if (File.Exists(tmp))
        {
            try { File.Delete(tmp); } catch { /* harmless: the next save overwrites it */ }
        }
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) _values[p.Name] = v;
                else _log?.Warning($"Preferences: key '{p.Name}' has a value that is not a 32-bit integer; it reads as absent.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            _values.Clear();
            var aside = AtomicFile.SetAside(FilePath, "corrupt");
            _log?.Error($"Preferences file '{FilePath}' could not be read ({e.Message}); kept as '{aside ?? "(could not move)"}', starting from defaults.");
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
        if (FilePath == null) return;
        try
        {
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(sorted, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dirty = true; // try again next frame
            _log?.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
        }
    }

    internal void SaveIfDirty() { if (Dirty) Save(); }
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
