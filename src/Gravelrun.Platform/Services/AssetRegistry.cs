namespace Gravelrun.Platform.Services;

/// <summary>
/// Named assets (clips, textures, templates, physics materials) that data files refer to by name. Content
/// registers them at start-up; a missing name gets the kind's placeholder if one is registered.
/// </summary>
public sealed class AssetRegistry
{
    readonly Dictionary<(Type, string), object> _assets = new();
    readonly Dictionary<Type, object> _placeholders = new();
    readonly Core.GameLog _log;
    readonly HashSet<(Type, string)> _reportedMissing = new();

    internal AssetRegistry(Core.GameLog log) { _log = log; }

    public void Register<T>(string name, T asset) where T : class => _assets[(typeof(T), name)] = asset;

    public void SetPlaceholder<T>(T placeholder) where T : class => _placeholders[typeof(T)] = placeholder;

    public bool Contains<T>(string name) => _assets.ContainsKey((typeof(T), name));

    public T? TryGet<T>(string name) where T : class => _assets.TryGetValue((typeof(T), name), out var a) ? (T)a : null;

    /// <summary>The named asset, or the placeholder with one log line per missing name.</summary>
    public T? Get<T>(string name) where T : class
    {
        if (_assets.TryGetValue((typeof(T), name), out var a)) return (T)a;
        if (_reportedMissing.Add((typeof(T), name)))
            _log.Error($"Missing {typeof(T).Name} '{name}'; using a placeholder.");
        return _placeholders.TryGetValue(typeof(T), out var p) ? (T)p : null;
    }
}
