using System.Numerics;

namespace Gravelrun.Platform.Core;

/// <summary>Creating, copying, destroying and finding scene objects, as game code sees it.</summary>
public static class Objects
{
    static Engine E => Engine.Current;

    public static SceneObject Create(string name, SceneObject? parent = null) => new(E, name, parent);

    /// <summary>Copies a template (or any object) with its whole subtree; references inside it point at the copies.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = TemplateCopier.Copy(E, template, parent);
        if (template.ActiveSelf) copy.SetActive(true);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = TemplateCopier.Copy(E, template, parent);
        copy.Placement.SetPositionAndRotation(position, rotation);
        if (template.ActiveSelf) copy.SetActive(true);
        return copy;
    }

    /// <summary>Copies the component's object and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T component, SceneObject? parent = null) where T : Component
    {
        var copy = Instantiate(component.Owner, parent);
        return (T)copy.Components[IndexOf(component)];
    }

    public static T Instantiate<T>(T component, Vector3 position, Quaternion rotation) where T : Component
    {
        var copy = Instantiate(component.Owner, position, rotation);
        return (T)copy.Components[IndexOf(component)];
    }

    static int IndexOf(Component c)
    {
        var list = c.Owner.Components;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        return 0;
    }

    /// <summary>Destroyed at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) { if (obj != null) E.Destroy(obj); }
    public static void Destroy(Component? c) { if (c != null) E.Destroy(c); }
    /// <summary>Destroyed once that much game time has passed (even if the object is inactive meanwhile).</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds) { if (obj != null) E.Destroy(obj, delaySeconds); }
    public static void DestroyImmediate(SceneObject? obj) { if (obj != null) E.DestroyImmediate(obj); }
    public static void DestroyImmediate(Component? c) { if (c != null) E.DestroyImmediate(c); }

    /// <summary>
    /// First active object with this name in the scene. A name with '/' is a path: "Parent/Child" matches a child
    /// named Child under any active object named Parent, and a leading '/' ("/Root/Child") starts at the roots.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            foreach (var r in E.Scenes.Roots)
            {
                var f = FindActive(r, nameOrPath);
                if (f != null) return f;
            }
            return null;
        }
        // Spans, not substrings: scripts look paths up every frame.
        bool fromRoot = slash == 0;
        var path = fromRoot ? nameOrPath.AsSpan(1) : nameOrPath.AsSpan();
        slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? ReadOnlySpan<char>.Empty : path[(slash + 1)..];
        foreach (var r in E.Scenes.Roots)
        {
            var found = fromRoot ? MatchPath(r, first, rest) : FindPath(r, first, rest);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? MatchPath(SceneObject o, ReadOnlySpan<char> first, ReadOnlySpan<char> rest)
    {
        if (!o.ActiveInHierarchy || !first.SequenceEqual(o.Name)) return null;
        var f = rest.Length == 0 ? o : o.FindChild(rest);
        return f != null && f.ActiveInHierarchy ? f : null;
    }

    static SceneObject? FindPath(SceneObject o, ReadOnlySpan<char> first, ReadOnlySpan<char> rest)
    {
        if (!o.ActiveInHierarchy) return null;
        var m = MatchPath(o, first, rest);
        if (m != null) return m;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var f = FindPath(o.GetChild(i), first, rest);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var f = FindActive(o.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Finds by name including inactive objects (scene set-up code uses this).</summary>
    public static SceneObject? FindIncludingInactive(string name)
    {
        foreach (var r in E.Scenes.Roots)
        {
            if (r.Name == name && !r.IsDestroyed) return r;
            var d = r.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var r in E.Scenes.Roots)
        {
            var f = FindTag(r, tag);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.CompareTag(tag)) return o;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var f = FindTag(o.GetChild(i), tag);
            if (f != null) return f;
        }
        return null;
    }

    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        Walk(o => { if (o.CompareTag(tag)) list.Add(o); });
        return list;
    }

    public static List<SceneObject> FindAllInLayer(int layer)
    {
        var list = new List<SceneObject>();
        Walk(o => { if (o.Layer == layer) list.Add(o); });
        return list;
    }

    /// <summary>First live component of kind T in the scene.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in E.Scenes.Roots)
        {
            var f = r.GetComponentInChildren<T>();
            if (f != null) return f;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in E.Scenes.Roots) r.GetComponentsInChildren(list);
        return list;
    }

    static void Walk(Action<SceneObject> visit)
    {
        foreach (var r in E.Scenes.Roots) WalkActive(r, visit);
    }

    static void WalkActive(SceneObject o, Action<SceneObject> visit)
    {
        if (!o.ActiveInHierarchy) return;
        visit(o);
        for (int i = 0; i < o.ChildCount; i++) WalkActive(o.GetChild(i), visit);
    }
}
