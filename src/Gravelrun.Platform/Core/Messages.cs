using System.Reflection;

namespace Gravelrun.Platform.Core;

/// <summary>Calls methods by name, with the lookup cached per type and name.</summary>
public static class Messages
{
    static readonly Dictionary<(Type, string, bool), MethodInfo?> Cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A method of that name taking no parameter or one; the parameterless one wins.</summary>
    public static MethodInfo? Find(Type type, string name) => Find(type, name, preferArgument: false);

    /// <summary>
    /// A method of that name taking no parameter or one. With <paramref name="preferArgument"/> the one-parameter
    /// form wins (a message that carries a value), otherwise the parameterless one; the most derived type is searched first.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, bool preferArgument)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name, preferArgument), out var m)) return m;
            MethodInfo? none = null, one = null;
            for (var t = type; t != null && none == null && one == null; t = t.BaseType)
            {
                foreach (var candidate in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
                    int n = candidate.GetParameters().Length;
                    if (n == 0) none ??= candidate;
                    else if (n == 1) one ??= candidate;
                }
            }
            var best = preferArgument ? one ?? none : none ?? one;
            Cache[(type, name, preferArgument)] = best;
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
            var m = Find(b.GetType(), method, argument != null);
            if (m == null) continue;
            try { Call(m, b, argument); }
            catch (TargetInvocationException e) { obj.Engine.ReportException(b, e.InnerException ?? e); }
            catch (Exception e) { obj.Engine.ReportException(b, e); }
        }
        if (!descendants) return;
        for (int i = 0; i < obj.ChildCount; i++) Send(obj.GetChild(i), method, argument, true);
    }
}
