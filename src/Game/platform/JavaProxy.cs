using Engine.Core;
using Engine.Core.Generated;
using Engine.Threading;

namespace Game.Platform;

/// <summary>
/// A game-side object that the Java bridge presents to Java as an implementation of a named Java interface.
/// Java calls a method of the interface through <see cref="Invoke"/>, which runs this object's method of the
/// same name whose parameters take the arguments (found in the table the engine's generator writes for each proxy class). A call that arrives on another thread is handed over to
/// the engine's main thread and runs there between frames, so the game's handlers never run elsewhere.
/// </summary>
[CallableByName]
public abstract class JavaProxy
{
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
        var call = CallTables.Find(GetType(), methodName, args)
            ?? throw new JavaException($"{GetType().Name} (proxy of {JavaInterface}) has no method {methodName} taking {args.Length} argument(s) of these types");
        MainThread.RunOrPost(() => call(this, args));
    }
}
