using System.Numerics;

namespace Gravelrun.Platform.Core;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, placement, ordered children and components.
/// Active in hierarchy means its own flag and every parent's flag are on; only then do its components run.
/// </summary>
public sealed class SceneObject
{
    string _name;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    SceneObject? _parent;
    readonly List<SceneObject> _children = new();
    readonly List<Component> _components = new();

    public Placement Placement { get; }
    /// <summary>This object's instance number: unique among every object and component of the run.</summary>
    public int InstanceId { get; } = InstanceIds.Next();
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Engine Engine { get; }

    /// <summary>Kept when a new scene loads.</summary>
    public bool SurvivesSceneLoad { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending;
    /// <summary>Destroy was asked for; the object goes at the end of the frame (an immediate destroy never sets it).</summary>
    public bool IsDestroyPending => DestroyPending;

    public SceneObject(string name, SceneObject? parent = null) : this(Engine.Current, name, parent) { }

    public SceneObject(Engine engine, string name, SceneObject? parent = null)
    {
        Engine = engine ?? throw new InvalidOperationException("No engine is running on this thread.");
        _name = name;
        Placement = new Placement(this);
        if (parent != null)
        {
            _parent = parent;
            parent._children.Add(this);
            Layer = parent.Layer;
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            Engine.Scenes.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get => _name; set => _name = value; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    internal List<SceneObject> ChildrenInternal => _children;
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public SceneObject Root { get { var o = this; while (o._parent != null) o = o._parent; return o; } }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    // ---------------------------------------------------------------- activation

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        bool parentActive = _parent == null || _parent._activeInHierarchy;
        UpdateHierarchyActivity(parentActive && _activeSelf);
    }

    void UpdateHierarchyActivity(bool nowActive)
    {
        if (nowActive == _activeInHierarchy) return;
        _activeInHierarchy = nowActive;
        if (nowActive)
        {
            // Parent components come up before children's, in order. A callback may switch the object off
            // again; then the rest stay asleep rather than waking on an inactive object.
            for (int i = 0; i < _components.Count && _activeInHierarchy; i++) _components[i].HierarchyActivated();
            for (int i = 0; i < _children.Count && _activeInHierarchy; i++)
                if (_children[i]._activeSelf) _children[i].UpdateHierarchyActivity(true);
        }
        else
        {
            // Children leave first, so a parent's disable callback still sees them gone.
            for (int i = 0; i < _children.Count && !_activeInHierarchy; i++) _children[i].UpdateHierarchyActivity(false);
            for (int i = 0; i < _components.Count && !_activeInHierarchy; i++) _components[i].HierarchyDeactivated();
        }
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>Re-parents this object. With <paramref name="keepWorldPose"/> its world pose is kept.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var pos = Placement.Position;
        var rot = Placement.Rotation;
        var scale = Placement.LossyScale;

        if (_parent != null) _parent._children.Remove(this);
        else Engine.Scenes.RemoveRoot(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Engine.Scenes.AddRoot(this);
        Placement.ParentChanged();

        if (keepWorldPose)
        {
            Placement.SetPositionAndRotation(pos, rot);
            var ps = parent?.Placement.LossyScale ?? Vector3.One;
            Placement.LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        bool parentActive = parent == null || parent._activeInHierarchy;
        UpdateHierarchyActivity(parentActive && _activeSelf);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Finds a descendant by a '/'-separated path of names, relative to this object.</summary>
    public SceneObject? FindChild(string path) => FindChild(path.AsSpan());

    /// <inheritdoc cref="FindChild(string)"/>
    public SceneObject? FindChild(ReadOnlySpan<char> path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int rel = path[start..].IndexOf('/');
            int slash = rel < 0 ? -1 : start + rel;
            int end = slash < 0 ? path.Length : slash;
            var segment = path.Slice(start, end - start);
            if (segment.Length > 0)
            {
                SceneObject? next = null;
                foreach (var c in current._children)
                    if (segment.SequenceEqual(c._name) && !c.IsDestroyed) { next = c; break; }
                if (next == null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search for a descendant with this name (inactive ones included).</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c._name == name && !c.IsDestroyed) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    public string Path => _parent == null ? _name : _parent.Path + "/" + _name;

    public void MarkSurvivesSceneLoad()
    {
        if (_parent != null) { Root.MarkSurvivesSceneLoad(); return; }
        SurvivesSceneLoad = true;
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.OwnerOrNull != null) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(this);
        _components.Add(component);
        component.Created();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of kind T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy) GetComponents(results);
        foreach (var c in _children) c.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Adds without waking; the template copier wakes components once every field is set.</summary>
    internal void AddComponentRaw(Component c) => _components.Add(c);

    // ---------------------------------------------------------------- messages

    /// <summary>Calls the method of that name on every behaviour of this object that has it.</summary>
    public void SendMessage(string method, object? argument = null) => Messages.Send(this, method, argument, false);

    /// <summary>Like <see cref="SendMessage"/>, on this object and every descendant.</summary>
    public void BroadcastMessage(string method, object? argument = null) => Messages.Send(this, method, argument, true);

    // ---------------------------------------------------------------- lifetime

    internal void MarkDestroyed() => IsDestroyed = true;
    internal void DetachFromParent()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Engine.Scenes.RemoveRoot(this);
        _parent = null;
    }

    public override string ToString() => Path;
}
