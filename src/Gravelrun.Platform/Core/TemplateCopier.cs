using System.Collections;
using System.Reflection;

namespace Gravelrun.Platform.Core;

/// <summary>
/// Copies a subtree: objects, placements and components with their field values. References that point into
/// the copied subtree are remapped to the copies; references outside it (assets, other scene objects) are kept.
/// Arrays and lists are copied, and plain data classes marked [Serializable] are copied deeply, so copies never
/// share tuning tables. Fields marked [NonSerialized] keep the fresh instance's initial value.
/// </summary>
static class TemplateCopier
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(Engine engine, SceneObject source, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        // The copy is built inactive so nothing wakes before every field is in place.
        var root = CopyObject(engine, source, parent, map, pairs, isRoot: true);
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        foreach (var (_, dst) in pairs) dst.AfterCopied();
        return root;
    }

    static SceneObject CopyObject(Engine engine, SceneObject src, SceneObject? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        var dst = new SceneObject(engine, src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        if (isRoot) dst.SetActive(false);
        else if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Placement] = dst.Placement;
        dst.Placement.LocalPosition = src.Placement.LocalPosition;
        dst.Placement.LocalRotation = src.Placement.LocalRotation;
        dst.Placement.LocalScale = src.Placement.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.Attach(dst);
            dst.AddComponentRaw(copy);
            copy.Enabled = c.Enabled;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Children)
            if (!child.IsDestroyed) CopyObject(engine, child, dst, map, pairs, isRoot: false);
        return dst;
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                if (t == typeof(Component) || t == typeof(Behaviour)) break;
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (fi.FieldType.IsAssignableTo(typeof(Delegate))) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            FieldCache[type] = f;
            return f;
        }
    }

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
    }

    static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string) return value;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is SceneObject or Component or Placement) return value; // outside the subtree: keep
        if (type.IsValueType)
        {
            // Structs copy by value; only those holding references need their fields walked.
            if (!StructHoldsReferences(type)) return value;
            object boxed = value; // already a boxed copy
            foreach (var f in FieldsOf(type)) f.SetValue(boxed, CopyValue(f.GetValue(boxed), f.FieldType, map));
            return boxed;
        }
        if (value is Array array)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            map[value] = copy;
            if (elem.IsValueType && !StructHoldsReferences(elem)) Array.Copy(array, copy, array.Length);
            else if (array.Rank == 1) for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elem, map), i);
            else Array.Copy(array, copy, array.Length);
            return copy;
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var elem = type.GetGenericArguments()[0];
                var src = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, src.Count)!;
                map[value] = copy;
                foreach (var item in src) copy.Add(CopyValue(item, elem, map));
                return copy;
            }
            if (def == typeof(Dictionary<,>))
            {
                var args = type.GetGenericArguments();
                var src = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                map[value] = copy;
                foreach (DictionaryEntry e in src) copy[CopyValue(e.Key, args[0], map)!] = CopyValue(e.Value, args[1], map);
                return copy;
            }
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAssignableTo(typeof(Delegate)))
        {
            // Data classes without a parameterless constructor still get their own copy.
            var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
                ? Activator.CreateInstance(type, nonPublic: true)!
                : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        return value; // assets and services are shared
    }

    static readonly Dictionary<Type, bool> StructCache = new();

    /// <summary>True for structs with a field that may point into the subtree (or at a list that must be copied).</summary>
    static bool StructHoldsReferences(Type type)
    {
        lock (StructCache)
        {
            if (StructCache.TryGetValue(type, out bool holds)) return holds;
            StructCache[type] = false; // guards against self-nesting through generics
            holds = false;
            if (!type.IsPrimitive && !type.IsEnum && type.Namespace != "System.Numerics")
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    var ft = f.FieldType;
                    if (f.IsDefined(typeof(NonSerializedAttribute), false) || ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
                    if (ft.IsValueType ? StructHoldsReferences(ft) : !ft.IsAssignableTo(typeof(Delegate))) { holds = true; break; }
                }
            }
            StructCache[type] = holds;
            return holds;
        }
    }
}
