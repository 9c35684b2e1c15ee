using Game.Platform;

namespace Desktop.StandIns.JavaBridge;

public enum JavaKind
{
    Boolean,
    Int,
    Float,
    Long,
    Double,
    String,
    Object,
}

/// <summary>The Java type of a parameter or field: a primitive, String, or an object of a named class or interface.</summary>
public readonly record struct JavaType(JavaKind Kind, string? ClassName = null)
{
    public const string ObjectClass = "java.lang.Object";
    public const string StringClass = "java.lang.String";

    public static JavaType Boolean => new(JavaKind.Boolean);

    public static JavaType Int => new(JavaKind.Int);

    public static JavaType Float => new(JavaKind.Float);

    public static JavaType Long => new(JavaKind.Long);

    public static JavaType Double => new(JavaKind.Double);

    public static JavaType String => new(JavaKind.String);

    /// <summary>An object of a class or interface, by its full Java name.</summary>
    public static JavaType Object(string className) => new(JavaKind.Object, className);

    /// <summary>The Java type a game-side argument crosses as; null stays untyped (a null reference).</summary>
    public static JavaType? Of(object? argument) => argument switch
    {
        null => null,
        bool => Boolean,
        int => Int,
        float => Float,
        long => Long,
        double => Double,
        string => String,
        JavaObject o => Object(o.ClassName),
        JavaProxy p => Object(p.JavaInterface),
        _ => throw new JavaException($"a {argument.GetType().Name} cannot cross the Java bridge (only boolean, int, float, long, double, String and Java objects can)"),
    };

    public static string Describe(JavaResult result) => result switch
    {
        JavaResult.Void => "void",
        JavaResult.Int => "int",
        JavaResult.Float => "float",
        _ => "Object",
    };

    public static string Describe(IReadOnlyList<JavaType?> types) => "(" + string.Join(", ", types.Select(t => t?.ToString() ?? "null")) + ")";

    public override string ToString() => Kind switch
    {
        JavaKind.Boolean => "boolean",
        JavaKind.Int => "int",
        JavaKind.Float => "float",
        JavaKind.Long => "long",
        JavaKind.Double => "double",
        JavaKind.String => "String",
        _ => ClassName ?? ObjectClass,
    };
}
