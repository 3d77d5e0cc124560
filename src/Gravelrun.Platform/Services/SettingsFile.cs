using System.Text.Json;
using System.Text.Json.Nodes;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Platform.Services;

/// <summary>
/// Player-facing settings (web addresses, ad unit identifiers, window size, volume) in a JSON file beside the
/// preference store. Each setting is defined with its default; missing ones are written back so the file
/// always lists every setting. A corrupt file is set aside and defaults are used.
/// </summary>
public sealed class SettingsFile
{
    readonly JsonObject _root = new();
    readonly GameLog? _log;
    public string? FilePath { get; }
    bool _dirty;
    bool _saveFailed;
    public const long MaxFileBytes = 1024 * 1024;
    /// <summary>Why settings are not being saved, for a line on screen; null while saves work.</summary>
    public string? SaveProblem { get; private set; }
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public SettingsFile() { }

    public SettingsFile(string path, GameLog? log)
    {
        FilePath = path;
        _log = log;
        if (!File.Exists(path)) { _dirty = true; return; }
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new JsonException($"larger than {MaxFileBytes / 1024} KB");
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A key written twice (a hand edit) keeps its last value rather than costing every other setting.
                if (_root.ContainsKey(p.Name))
                {
                    _log?.Warning($"Settings: '{p.Name}' is listed more than once in '{path}'; using the last value.");
                    _dirty = true;
                }
                _root[p.Name] = JsonNode.Parse(p.Value.GetRawText());
            }
        }
        catch (Exception e)
        {
            _root.Clear();
            var aside = AtomicFile.SetAside(path, "corrupt");
            string why = e.Message.Length <= 120 ? e.Message : e.Message[..120] + "...";
            _log?.Error($"Settings file '{path}' could not be read ({why}); kept as '{aside ?? "(could not move)"}', using defaults.");
            _dirty = true;
        }
    }

    public string GetString(string key, string defaultValue)
    {
        if (_root[key] is JsonValue v && v.TryGetValue(out string? s) && s != null) return s;
        Define(key, JsonValue.Create(defaultValue));
        return defaultValue;
    }

    public int GetInt(string key, int defaultValue)
    {
        if (_root[key] is JsonValue v && v.TryGetValue(out int i)) return i;
        if (_root[key] is JsonValue d && d.TryGetValue(out double dv) && dv == Math.Floor(dv) && Math.Abs(dv) < int.MaxValue) return (int)dv;
        Define(key, JsonValue.Create(defaultValue));
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        // Finite as a float too: 1e39 is a fine double and an infinite float.
        if (_root[key] is JsonValue v && v.TryGetValue(out double d) && float.IsFinite((float)d)) return (float)d;
        Define(key, JsonValue.Create(defaultValue));
        return defaultValue;
    }

    public void Set(string key, string value) { _root[key] = value; _dirty = true; }
    public void Set(string key, int value) { _root[key] = value; _dirty = true; }
    public void Set(string key, float value) { _root[key] = value; _dirty = true; }

    void Define(string key, JsonNode value)
    {
        if (_root.ContainsKey(key))
        {
            // Once per key: settings are read every frame in places.
            if (_reported.Add(key)) _log?.Warning($"Settings: '{key}' has an unusable value; using the default.");
        }
        else { _root[key] = value; _dirty = true; }
    }

    public void SaveIfDirty()
    {
        if (!_dirty || FilePath == null) return;
        _dirty = false;
        try
        {
            AtomicFile.WriteAllText(FilePath, _root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _saveFailed = false;
            SaveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once: a folder that cannot be written stays that way, and the menu says so.
            if (!_saveFailed) _log?.Error($"Settings could not be saved to '{FilePath}': {e.Message}");
            _saveFailed = true;
            SaveProblem = "Settings are not being saved: the data folder cannot be written.";
        }
    }
}
