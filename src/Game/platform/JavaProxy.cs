using System.Reflection;
using System.Runtime.ExceptionServices;
using Engine;

namespace Game.Platform;

/// <summary>
/// A game-side object that the Java bridge presents to Java as an implementation of a named Java interface.
/// Java calls a method of the interface through <see cref="Invoke"/>, which runs this object's method of the
/// same name whose parameters take the arguments. A call that arrives on another thread is handed over to
/// the engine's main thread and runs there between frames, so the game's handlers never run elsewhere.
/// </summary>
public abstract class JavaProxy
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    protected JavaProxy(string javaInterface) => JavaInterface = javaInterface;

    /// <summary>The full name of the Java interface this object implements.</summary>
    public string JavaInterface { get; }

    /// <summary>
    /// Called by the Java side. The method is looked up at once (a missing one raises <see cref="JavaException"/>
    /// in the caller); it runs now on the main thread, otherwise on the main thread's next drain.
    /// </summary>
    public void Invoke(string methodName, params object?[] args)
    {
        args ??= [];
        var method = FindMethod(methodName, args)
            ?? throw new JavaException($"{GetType().Name} (proxy of {JavaInterface}) has no method {methodName} taking {args.Length} argument(s) of these types");
        MainThread.RunOrPost(() => Run(method, args));
    }

    private void Run(MethodInfo method, object?[] args)
    {
        try
        {
            method.Invoke(this, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }

    private MethodInfo? FindMethod(string name, object?[] args)
    {
        for (var t = GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var ps = m.GetParameters();
                if (ps.Length != args.Length)
                    continue;
                bool fits = true;
                for (int i = 0; i < ps.Length && fits; i++)
                {
                    var pt = ps[i].ParameterType;
                    fits = args[i] is null ? !pt.IsValueType : pt.IsInstanceOfType(args[i]);
                }
                if (fits)
                    return m;
            }
        }
        return null;
    }
}
