using Game.Platform;

namespace Desktop.StandIns.JavaBridge;

/// <summary>
/// A desktop implementation of a Java class or interface, registered with <see cref="DesktopJavaBridge"/>:
/// its super types, constructors, methods (overloads by parameter types), static methods and static fields.
/// Constructor bodies return the peer, the desktop object that stands for the Java object; method bodies get
/// that peer and the arguments, already checked against the parameter types.
/// </summary>
public sealed class JavaClassDefinition
{
    private readonly List<JavaMember> _constructors = [];
    private readonly List<JavaMember> _methods = [];
    private readonly List<JavaMember> _staticMethods = [];
    private readonly Dictionary<string, (JavaResult Type, Func<object?> Read)> _staticFields = [];

    /// <param name="name">Full Java name, e.g. "com.example.Plugin".</param>
    /// <param name="superTypes">Super class and implemented interfaces, by full name (java.lang.Object is implied).</param>
    public JavaClassDefinition(string name, params string[] superTypes)
        : this(name, isInterface: false, superTypes)
    {
    }

    private JavaClassDefinition(string name, bool isInterface, string[] superTypes)
    {
        Name = name;
        IsInterface = isInterface;
        SuperTypes = superTypes;
    }

    public string Name { get; }

    public bool IsInterface { get; }

    public IReadOnlyList<string> SuperTypes { get; }

    public IReadOnlyList<JavaMember> Constructors => _constructors;

    public IReadOnlyList<JavaMember> Methods => _methods;

    public IReadOnlyList<JavaMember> StaticMethods => _staticMethods;

    /// <summary>A Java interface: its methods are what game-side proxies of it may be called with.</summary>
    public static JavaClassDefinition Interface(string name, params string[] superInterfaces) => new(name, isInterface: true, superInterfaces);

    public JavaClassDefinition Constructor(JavaType[] parameters, Func<object?[], object> create)
    {
        _constructors.Add(new JavaMember("<init>", JavaResult.Object, parameters, (_, args) => create(args)));
        return this;
    }

    public JavaClassDefinition Method(string name, JavaResult result, JavaType[] parameters, Func<object, object?[], object?> body)
    {
        _methods.Add(new JavaMember(name, result, parameters, (peer, args) => body(peer!, args)));
        return this;
    }

    /// <summary>A method whose body gets the peer as its own type.</summary>
    public JavaClassDefinition Method<TPeer>(string name, JavaResult result, JavaType[] parameters, Func<TPeer, object?[], object?> body) =>
        Method(name, result, parameters, (peer, args) => body((TPeer)peer, args));

    /// <summary>An interface method (no body: the game-side proxy implements it).</summary>
    public JavaClassDefinition InterfaceMethod(string name, JavaResult result, params JavaType[] parameters)
    {
        _methods.Add(new JavaMember(name, result, parameters, null));
        return this;
    }

    public JavaClassDefinition StaticMethod(string name, JavaResult result, JavaType[] parameters, Func<object?[], object?> body)
    {
        _staticMethods.Add(new JavaMember(name, result, parameters, (_, args) => body(args)));
        return this;
    }

    public JavaClassDefinition StaticField(string name, JavaResult type, Func<object?> read)
    {
        _staticFields[name] = (type, read);
        return this;
    }

    internal bool TryGetStaticField(string name, out (JavaResult Type, Func<object?> Read) field) => _staticFields.TryGetValue(name, out field);
}
