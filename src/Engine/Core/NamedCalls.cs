using System.Collections;
using Engine.Core.Generated;
using Engine.Logging;

namespace Engine.Core;

/// <summary>
/// Calls methods by name on every component of a target object, with at most one argument.
/// A component answers when it has an instance method of that name taking no parameter, or one
/// parameter that accepts the argument. A target on which nothing answers is one log line; the caller goes on.
/// The methods come from each type's generated table, so a call costs no reflection.
/// </summary>
public static class NamedCalls
{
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
                m.Invoke(component, argument);
            }
            catch (Exception ex)
            {
                Log.Error(ex.ToString());
            }
        }
        if (answered == 0)
            Log.Error($"SendMessage {method} has no receiver on \"{target.Name}\"");
        return answered;
    }

    internal static IEnumerator InvokeRoutineMethod(Component component, string method)
    {
        var m = Find(component.GetType(), method, null);
        if (m is null || !m.ReturnsRoutine || m.ParameterCount != 0)
            throw new MissingMethodException(component.GetType().Name, method);
        return (IEnumerator)m.Invoke(component, null)!;
    }

    // The most derived type first: the first method taking one parameter that accepts the argument wins,
    // else the first one taking none.
    private static NamedMethod? Find(Type type, string name, object? argument)
    {
        NamedMethod? noParameter = null;
        for (var table = ComponentTables.Require(type); table is not null; table = table.Base)
        {
            var found = table.FindMethod?.Invoke(name, argument, ref noParameter);
            if (found is not null)
                return found;
        }
        return noParameter;
    }
}
