/*
 * Turns string-named Java calls into calls of registered C# delegates. Each entry point works out
 * the Java types of its arguments, adds an entry to the call log and looks the class up. New, Call
 * and CallStatic then pick a member by name, result and parameter types, run its body and check
 * what came back; GetStatic reads a field delegate, and CallProxy goes the other way, into a
 * game-side proxy. Classes must be registered before they are used. The class table and the log
 * share one lock, which is released before any body, field reader or proxy runs.
 */
using System.Reflection;
using Game.Platform;

namespace Desktop.StandIns.JavaBridge;

/// <summary>
/// The Java bridge of the desktop: Java classes are desktop implementations registered by name
/// (<see cref="Register"/>), found and called by name and Java signature exactly as on a phone, so a wrong
/// class, method, argument type or order raises <see cref="JavaException"/>. Knows java.lang.Object,
/// android.app.Activity and the engine's player activity class with its "currentActivity" field.
/// Every call is recorded in <see cref="Calls"/>. Safe to call from any thread.
/// </summary>
public sealed class DesktopJavaBridge : IJavaBridge
{
    private readonly Dictionary<string, JavaClassDefinition> _classes = [];
    private readonly List<JavaCall> _calls = [];
    /// <summary>
    /// Guards both _classes and _calls. It is held only for a single lookup, write or copy, so a
    /// body that takes long or calls the bridge again from another thread does not block other
    /// callers.
    /// </summary>
    private readonly object _gate = new();

    public DesktopJavaBridge()
    {
        CurrentActivity = new JavaObject(JavaClasses.PlayerActivity, new DesktopActivity());
        Register(new JavaClassDefinition(JavaType.ObjectClass));
        Register(new JavaClassDefinition(JavaClasses.Activity));
        // The field is a delegate, so CurrentActivity is read at each GetStatic call and not at
        // registration.
        Register(new JavaClassDefinition(JavaClasses.PlayerActivity, JavaClasses.Activity)
            .StaticField(JavaClasses.CurrentActivityField, JavaResult.Object, () => CurrentActivity));
    }

    /// <summary>The object the player activity's "currentActivity" field holds.</summary>
    public JavaObject CurrentActivity { get; }

    /// <summary>
    /// Gives a copy made under the lock, so a caller can enumerate it while other threads add
    /// calls; calls recorded later do not appear in it.
    /// </summary>
    public IReadOnlyList<JavaCall> Calls
    {
        get
        {
            lock (_gate)
                return [.. _calls];
        }
    }

    public void ClearCalls()
    {
        lock (_gate)
            _calls.Clear();
    }

    /// <summary>Adds (or replaces) the desktop implementation of a Java class or interface.</summary>
    public void Register(JavaClassDefinition definition)
    {
        lock (_gate)
            _classes[definition.Name] = definition;
    }

    public bool IsRegistered(string className)
    {
        lock (_gate)
            return _classes.ContainsKey(className);
    }

    /// <summary>
    /// Returns the definition itself, which is then read outside the lock. Finish adding members to
    /// a definition before registering it.
    /// </summary>
    public JavaClassDefinition? Find(string className)
    {
        lock (_gate)
            return _classes.GetValueOrDefault(className);
    }

    /// <summary>True when an object of class <paramref name="className"/> can be passed where <paramref name="target"/> is expected.</summary>
    public bool IsAssignable(string className, string target)
    {
        // The same name or java.lang.Object matches without a lookup, so this holds for
        // unregistered classes too.
        if (className == target || target == JavaType.ObjectClass)
            return true;
        var definition = Find(className);
        if (definition is null)
            return false;
        // Climbs the super types depth first. The player activity fits a parameter of the activity
        // class because it lists that class as a super type; the reverse fails, since the activity
        // class lists none. The super types must not form a cycle, or the recursion would not end.
        foreach (var super in definition.SuperTypes)
        {
            if (IsAssignable(super, target))
                return true;
        }
        return false;
    }

    public JavaObject New(string className, params object?[] args)
    {
        // A caller that passes a bare null to a params parameter hands over a null array; it
        // counts as no arguments.
        args ??= [];
        var types = TypesOf(args);
        // Recorded before the class is looked up, so a call that then fails still appears in the
        // log. An argument of a type that cannot cross throws in TypesOf, before anything is
        // recorded.
        Record(JavaCallKind.Construct, className, "<init>", JavaResult.Object, types, args);
        var definition = RequireClass(className);
        if (definition.IsInterface)
            throw new JavaException($"java.lang.InstantiationException: {className} is an interface");
        // Only the class's own constructors are searched; unlike methods, they are not inherited.
        var ctor = Resolve(definition.Constructors, "<init>", JavaResult.Object, types)
            ?? throw new JavaException($"java.lang.NoSuchMethodError: no constructor {className}{JavaType.Describe(types)}");
        var peer = Run(ctor, null, args)
            ?? throw new JavaException($"the desktop constructor of {className} made no object");
        return new JavaObject(className, peer);
    }

    public object? Call(JavaObject target, string method, JavaResult result, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        args ??= [];
        var types = TypesOf(args);
        Record(JavaCallKind.Call, target.ClassName, method, result, types, args);
        // There is no separate class check here: an unregistered target class finds no member and
        // ends as NoSuchMethodError.
        var member = FindMethod(target.ClassName, method, result, types, statics: false)
            ?? throw new JavaException($"java.lang.NoSuchMethodError: no method {JavaType.Describe(result)} {target.ClassName}.{method}{JavaType.Describe(types)}");
        return Check(Run(member, target.Peer, args), result, target.ClassName, method);
    }

    public object? CallStatic(string className, string method, JavaResult result, params object?[] args)
    {
        args ??= [];
        var types = TypesOf(args);
        Record(JavaCallKind.CallStatic, className, method, result, types, args);
        // Makes an unknown class fail as ClassNotFoundException; without it, FindMethod would
        // return null and the error would name a missing method.
        RequireClass(className);
        var member = FindMethod(className, method, result, types, statics: true)
            ?? throw new JavaException($"java.lang.NoSuchMethodError: no static method {JavaType.Describe(result)} {className}.{method}{JavaType.Describe(types)}");
        return Check(Run(member, null, args), result, className, method);
    }

    public object? GetStatic(string className, string field, JavaResult result)
    {
        Record(JavaCallKind.GetStatic, className, field, result, [], []);
        var definition = RequireClass(className);
        // Looks at this class alone; static fields of super types are not searched.
        if (!definition.TryGetStaticField(field, out var f))
            throw new JavaException($"java.lang.NoSuchFieldError: no static field {className}.{field}");
        if (result == JavaResult.Void || f.Type != result)
            throw new JavaException($"java.lang.NoSuchFieldError: {className}.{field} is not of type {JavaType.Describe(result)}");
        return Check(f.Read(), result, className, field);
    }

    /// <summary>
    /// The Java side calls a method of a game-side proxy: the method must belong to the proxy's registered
    /// interface and the arguments must fit it. The proxy hands the call to the main thread when needed.
    /// </summary>
    public void CallProxy(JavaProxy proxy, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(proxy);
        args ??= [];
        var types = TypesOf(args);
        Record(JavaCallKind.ProxyCall, proxy.JavaInterface, method, JavaResult.Void, types, args);
        var definition = RequireClass(proxy.JavaInterface);
        // The match only proves that the interface itself declares a void method with fitting
        // parameters. The member is discarded because the proxy runs the call by name. Methods of
        // super interfaces are not searched.
        _ = Resolve(definition.Methods, method, JavaResult.Void, types)
            ?? throw new JavaException($"java.lang.NoSuchMethodError: interface {proxy.JavaInterface} has no method void {method}{JavaType.Describe(types)}");
        proxy.Invoke(method, args);
    }

    private JavaClassDefinition RequireClass(string className) =>
        Find(className) ?? throw new JavaException($"java.lang.ClassNotFoundException: {className}");

    private JavaMember? FindMethod(string className, string method, JavaResult result, JavaType?[] types, bool statics)
    {
        // Inherited methods are found through the super types, nearest first.
        var definition = Find(className);
        if (definition is null)
            return null;
        var own = Resolve(statics ? definition.StaticMethods : definition.Methods, method, result, types);
        if (own is not null)
            return own;
        // A class's own match wins over an inherited one. The first super type's whole ancestry is
        // searched before the second super type.
        foreach (var super in definition.SuperTypes)
        {
            var inherited = FindMethod(super, method, result, types, statics);
            if (inherited is not null)
                return inherited;
        }
        return null;
    }

    /// <summary>
    /// The first fitting member in registration order wins, not the most specific. With overloads
    /// taking Object and then String, a string argument picks the Object one, so register narrower
    /// overloads first.
    /// </summary>
    private JavaMember? Resolve(IReadOnlyList<JavaMember> members, string name, JavaResult result, JavaType?[] types)
    {
        foreach (var m in members)
        {
            if (m.Name != name || m.Result != result || m.Parameters.Count != types.Length)
                continue;
            bool fits = true;
            for (int i = 0; i < types.Length && fits; i++)
                fits = Fits(types[i], m.Parameters[i]);
            if (fits)
                return m;
        }
        return null;
    }

    private bool Fits(JavaType? argument, JavaType parameter)
    {
        // An untyped null fits any reference parameter but no primitive.
        if (argument is not JavaType a)
            return parameter.Kind is JavaKind.String or JavaKind.Object;
        if (parameter.Kind == JavaKind.Object)
        {
            if (a.Kind == JavaKind.String)
                return parameter.ClassName is JavaType.ObjectClass or JavaType.StringClass;
            return a.Kind == JavaKind.Object && IsAssignable(a.ClassName!, parameter.ClassName ?? JavaType.ObjectClass);
        }
        // Primitives must match exactly, with no widening: an int argument does not fit a long or
        // float parameter.
        return a.Kind == parameter.Kind;
    }

    /// <summary>
    /// Wraps whatever a body throws in a JavaException, so callers have one type to catch. The
    /// cause is kept as the inner exception, taken out of a reflection wrapper if there is one.
    /// </summary>
    private static object? Run(JavaMember member, object? peer, object?[] args)
    {
        try
        {
            return member.Body!(peer, args);
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception ex)
        {
            var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
            throw new JavaException($"{member.Name} threw {inner.GetType().Name}: {inner.Message}", inner);
        }
    }

    /// <summary>
    /// Holds a body to its declared result. Null passes for Object but not for int or float, and a
    /// body declared float that returns the int 1 fails with "returned Int32, not float". A void
    /// body's value is dropped.
    /// </summary>
    private static object? Check(object? value, JavaResult result, string className, string member)
    {
        bool ok = result switch
        {
            JavaResult.Void => true,
            JavaResult.Int => value is int,
            JavaResult.Float => value is float,
            _ => value is null or JavaObject,
        };
        if (!ok)
            throw new JavaException($"the desktop implementation of {className}.{member} returned {value?.GetType().Name ?? "null"}, not {JavaType.Describe(result)}");
        return result == JavaResult.Void ? null : value;
    }

    private static JavaType?[] TypesOf(object?[] args)
    {
        var types = new JavaType?[args.Length];
        for (int i = 0; i < args.Length; i++)
            types[i] = JavaType.Of(args[i]);
        return types;
    }

    private void Record(JavaCallKind kind, string className, string member, JavaResult result, JavaType?[] types, object?[] args)
    {
        // The argument array is copied, so a body that changes its array does not alter the log
        // entry; the objects inside are shared.
        lock (_gate)
            _calls.Add(new JavaCall(kind, className, member, result, types, [.. args]));
    }
}
