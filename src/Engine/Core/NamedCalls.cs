using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Calls methods by name on every component of a target object, with at most one argument.
/// A component answers when it has an instance method of that name taking no parameter, or one
/// parameter that accepts the argument. A target on which nothing answers is one log line; the caller goes on.
/// </summary>
public static class NamedCalls
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();
    private static readonly object?[] NoArgs = [];

    /// <summary>Calls the method on every component that has it; returns how many answered.</summary>
    public static int Send(SceneObject target, string method, object? argument = null)
    {
        int answered = 0;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var m = Find(component.GetType(), method, argument);
            if (m is null)
                continue;
            answered++;
            try
            {
                if (m.GetParameters().Length == 0)
                    m.Invoke(component, NoArgs);
                else
                    m.Invoke(component, [argument]);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Error(ex.InnerException.ToString());
            }
        }
        if (answered == 0)
            Log.Error($"SendMessage {method} has no receiver on \"{target.Name}\"");
        return answered;
    }

    internal static IEnumerator InvokeRoutineMethod(Component component, string method)
    {
        var m = Find(component.GetType(), method, null);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType) || m.GetParameters().Length != 0)
            throw new MissingMethodException(component.GetType().Name, method);
        return (IEnumerator)m.Invoke(component, NoArgs)!;
    }

    private static MethodInfo? Find(Type type, string name, object? argument)
    {
        var candidates = Cache.GetOrAdd((type, name), static key => Collect(key.Item1, key.Item2));
        MethodInfo? noParam = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                noParam ??= m;
                continue;
            }
            var pt = ps[0].ParameterType;
            if (argument is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(argument))
                return m;
        }
        return noParam;
    }

    private static MethodInfo[] Collect(Type type, string name)
    {
        var list = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                    list.Add(m);
            }
        }
        return [.. list];
    }
}
