using Game.Platform;

namespace Desktop.StandIns.JavaBridge;

public enum JavaCallKind
{
    Construct,
    Call,
    CallStatic,
    GetStatic,
    ProxyCall,
}

/// <summary>One call that crossed the bridge, as the Java side saw it: names, Java argument types and values.</summary>
public sealed record JavaCall(JavaCallKind Kind, string ClassName, string Member, JavaResult Result, IReadOnlyList<JavaType?> ArgumentTypes, IReadOnlyList<object?> Arguments)
{
    public override string ToString() => $"{Kind} {ClassName}.{Member}{JavaType.Describe(ArgumentTypes)}";
}
