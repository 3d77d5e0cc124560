using System.Reflection;

namespace Gravelrun.Platform.Core;

/// <summary>Calls methods by name, with the lookup cached per type and name.</summary>
public static class Messages
{
    static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A method of that name taking no parameter or one; the parameterless one wins.</summary>
    public static MethodInfo? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var m)) return m;
            MethodInfo? best = null;
            for (var t = type; t != null && best == null; t = t.BaseType)
            {
                foreach (var candidate in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
                    int n = candidate.GetParameters().Length;
                    if (n == 0) { best = candidate; break; }
                    if (n == 1 && best == null) best = candidate;
                }
            }
            Cache[(type, name)] = best;
            return best;
        }
    }

    internal static void Call(MethodInfo method, object target, object? argument)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0) method.Invoke(target, null);
        else
        {
            object? arg = argument;
            if (arg == null && ps[0].ParameterType.IsValueType) arg = Activator.CreateInstance(ps[0].ParameterType);
            method.Invoke(target, new[] { arg });
        }
    }

    internal static void Send(SceneObject obj, string method, object? argument, bool descendants)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            var m = Find(b.GetType(), method);
            if (m == null) continue;
            try { Call(m, b, argument); }
            catch (TargetInvocationException e) { obj.Engine.ReportException(b, e.InnerException ?? e); }
            catch (Exception e) { obj.Engine.ReportException(b, e); }
        }
        if (!descendants) return;
        for (int i = 0; i < obj.ChildCount; i++) Send(obj.GetChild(i), method, argument, true);
    }
}
