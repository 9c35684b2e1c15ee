using Game.Platform;

namespace Desktop.StandIns.JavaBridge;

/// <summary>A constructor, method or interface method of a desktop Java class: its parameter types and result.</summary>
public sealed class JavaMember
{
    internal JavaMember(string name, JavaResult result, JavaType[] parameters, Func<object?, object?[], object?>? body)
    {
        Name = name;
        Result = result;
        Parameters = parameters;
        Body = body;
    }

    public string Name { get; }

    public JavaResult Result { get; }

    public IReadOnlyList<JavaType> Parameters { get; }

    /// <summary>Runs the member: the peer of the object (null for static members and constructors) and the arguments.</summary>
    internal Func<object?, object?[], object?>? Body { get; }

    public override string ToString() => $"{JavaType.Describe(Result)} {Name}{JavaType.Describe([.. Parameters.Select(p => (JavaType?)p)])}";
}
