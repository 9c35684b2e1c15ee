namespace Game.Platform;

/// <summary>
/// The engine's bridge to Java. Arguments carry their Java types: bool is boolean, int is int, float is float,
/// long is long, double is double, string is String (null is a null String), a <see cref="JavaObject"/> is an
/// object of its class and a <see cref="JavaProxy"/> is an object implementing its Java interface. A method
/// is found by its name, the Java types of the arguments in order and the result type; a missing class,
/// method or field, or arguments that fit no signature, raise <see cref="JavaException"/>.
/// </summary>
public interface IJavaBridge
{
    /// <summary>Constructs an object of a Java class with the constructor that fits the arguments.</summary>
    JavaObject New(string className, params object?[] args);

    /// <summary>An instance method call; the result is null, a <see cref="JavaObject"/>, an int or a float, as <paramref name="result"/> says.</summary>
    object? Call(JavaObject target, string method, JavaResult result, params object?[] args);

    /// <summary>A static method call; results as for <see cref="Call"/>.</summary>
    object? CallStatic(string className, string method, JavaResult result, params object?[] args);

    /// <summary>Reads a static field of the given type (<see cref="JavaResult.Void"/> is not a field type).</summary>
    object? GetStatic(string className, string field, JavaResult result);
}
