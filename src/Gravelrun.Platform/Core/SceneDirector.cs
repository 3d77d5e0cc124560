namespace Gravelrun.Platform.Core;

/// <summary>
/// The build list and the loaded scene's root objects. A load request takes effect at the end of the frame:
/// every root not marked to survive is destroyed, then the new scene is built. Components made by the build
/// code wake only when it returns, so their creation callbacks see every field the builder set.
/// </summary>
public sealed class SceneDirector
{
    readonly Engine _engine;
    readonly List<SceneEntry> _buildList = new();
    readonly List<SceneObject> _roots = new();
    SceneEntry? _pending;

    internal SceneDirector(Engine engine) { _engine = engine; }

    public IReadOnlyList<SceneEntry> BuildList => _buildList;
    public IReadOnlyList<SceneObject> Roots => _roots;
    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName { get; private set; } = "";
    public bool LoadPending => _pending != null;
    /// <summary>How many scenes have been loaded; lets devices notice a load and free what the old scene held.</summary>
    public int LoadCount { get; private set; }
    /// <summary>Raised after a scene has been built.</summary>
    public event Action<SceneEntry>? Loaded;

    public void Register(int index, string name, Action<Engine> build)
    {
        if (_buildList.Exists(e => e.Index == index))
            throw new InvalidOperationException($"Build index {index} is already taken.");
        _buildList.Add(new SceneEntry(index, name, build));
        _buildList.Sort((a, b) => a.Index.CompareTo(b.Index));
    }

    public SceneEntry? Find(int index) => _buildList.Find(e => e.Index == index);
    public SceneEntry? Find(string name) => _buildList.Find(e => string.Equals(e.Name, name, StringComparison.Ordinal));

    /// <summary>Parses a command-line scene argument: a build index or a scene name.</summary>
    public SceneEntry? Resolve(string nameOrIndex) =>
        int.TryParse(nameOrIndex, out int i) ? Find(i) : Find(nameOrIndex) ?? _buildList.Find(e => string.Equals(e.Name, nameOrIndex, StringComparison.OrdinalIgnoreCase));

    public void Load(int index)
    {
        var e = Find(index);
        if (e == null) { _engine.Log.Error($"Scene load: no scene with build index {index}."); return; }
        _pending = e;
    }

    public void Load(string name)
    {
        var e = Find(name);
        if (e == null) { _engine.Log.Error($"Scene load: no scene named '{name}'."); return; }
        _pending = e;
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Applies a pending load; called by the frame loop at the end of the frame.</summary>
    internal void ApplyPendingLoad()
    {
        if (_pending == null) return;
        var entry = _pending;
        _pending = null;
        LoadNow(entry);
    }

    /// <summary>
    /// Destroys every root, those that survive loads too, so their components switch off and let go of what
    /// outlives the engine (events and registries kept per thread); the engine does this when it is disposed.
    /// </summary>
    internal void UnloadAll()
    {
        _pending = null;
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue; // a destroy callback took others with it
            _engine.DestroyImmediate(_roots[i]);
        }
        _roots.Clear();
        _engine.Routines.ClearForOwnersGone();
    }

    /// <summary>Replaces the scene at once (start-up and tests).</summary>
    public void LoadNow(SceneEntry entry)
    {
        var doomed = new List<SceneObject>();
        foreach (var r in _roots) if (!r.SurvivesSceneLoad) doomed.Add(r);
        foreach (var r in doomed) _engine.DestroyImmediate(r);
        _engine.Routines.ClearForOwnersGone();
        foreach (var s in _engine.Systems)
        {
            try { s.SceneUnloaded(); }
            catch (Exception e) { _engine.Log.Error($"{s.GetType().Name} failed after a scene unload: {e}"); }
        }
        ActiveIndex = entry.Index;
        ActiveName = entry.Name;
        LoadCount++;
        _engine.Time.LevelLoadTime = _engine.Time.GameTime;
        _engine.DeferWaking();
        try { entry.Build(_engine); }
        catch (Exception e) { _engine.Log.Error($"Scene '{entry.Name}' failed to build: {e}"); }
        finally { _engine.WakeDeferred(); }
        try { Loaded?.Invoke(entry); }
        catch (Exception e) { _engine.Log.Error($"A scene-loaded handler failed for '{entry.Name}': {e}"); }
    }
}
