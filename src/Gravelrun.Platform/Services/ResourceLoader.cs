using System.Text.Json;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Services;

/// <summary>
/// Resources by path ("Velk Assets/Velk_Settings"): objects registered in code first, then JSON data assets
/// under the Resources folder, deserialised into the asked type. Loaded objects are cached per path and type.
/// </summary>
public sealed class ResourceLoader
{
    readonly Dictionary<(Type, string), object?> _cache = new();
    readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    readonly GameLog _log;

    public string Root { get; set; }
    public JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    internal ResourceLoader(GameLog log)
    {
        _log = log;
        Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        JsonOptions.Converters.Add(new System.Text.Json.Serialization.JsonStringEnumConverter());
    }

    /// <summary>Serves an object built in code for this path.</summary>
    public void Register(string path, Func<object> factory) => _factories[path] = factory;

    public T? Load<T>(string path) where T : class
    {
        if (_cache.TryGetValue((typeof(T), path), out var cached)) return (T?)cached;
        T? result = null;
        if (_factories.TryGetValue(path, out var factory))
        {
            object? made = null;
            try { made = factory(); }
            catch (Exception e) { _log.Error($"Resource '{path}' could not be built: {e.GetType().Name}: {e.Message}"); }
            if (made is T t) result = t;
            else if (made != null) _log.Error($"Resource '{path}' is a {made.GetType().Name}, not a {typeof(T).Name}.");
        }
        else
        {
            var file = Path.Combine(Root, path + ".json");
            if (!File.Exists(file)) _log.Error($"Resource '{path}' not found (looked for '{file}').");
            else
            {
                bool reported = false;
                try { result = JsonSerializer.Deserialize<T>(File.ReadAllText(file), JsonOptions); }
                catch (Exception e)
                {
                    _log.Error($"Resource '{path}' could not be read: {e.Message}");
                    reported = true;
                }
                // One line per bad asset: a "null" document is not reported by the parser itself.
                if (result == null && !reported) _log.Error($"Resource '{path}' is empty or malformed.");
            }
        }
        _cache[(typeof(T), path)] = result;
        return result;
    }
}
