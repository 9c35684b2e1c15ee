namespace Game.Platform;

/// <summary>
/// Holds the Java bridge the system talks to, and the typed calls through it. The desktop program and the
/// tests set <see cref="Current"/> before the advertising layer starts.
/// </summary>
public static class JavaBridge
{
    private static IJavaBridge? s_current;

    public static IJavaBridge? Current
    {
        get => s_current;
        set => s_current = value;
    }

    /// <summary>The bridge; with none set, every Java call fails as it would on a device without Java.</summary>
    public static IJavaBridge Bridge => s_current ?? throw new JavaException("No Java bridge is available (JavaBridge.Current is not set).");

    public static JavaObject New(string className, params object?[] args) => Bridge.New(className, args);

    public static void CallStatic(string className, string method, params object?[] args) =>
        Bridge.CallStatic(className, method, JavaResult.Void, args);

    public static JavaObject? CallStaticObject(string className, string method, params object?[] args) =>
        (JavaObject?)Bridge.CallStatic(className, method, JavaResult.Object, args);

    public static int CallStaticInt(string className, string method, params object?[] args) =>
        (int)Bridge.CallStatic(className, method, JavaResult.Int, args)!;

    public static float CallStaticFloat(string className, string method, params object?[] args) =>
        (float)Bridge.CallStatic(className, method, JavaResult.Float, args)!;

    public static JavaObject? GetStaticObject(string className, string field) =>
        (JavaObject?)Bridge.GetStatic(className, field, JavaResult.Object);

    public static int GetStaticInt(string className, string field) =>
        (int)Bridge.GetStatic(className, field, JavaResult.Int)!;

    public static float GetStaticFloat(string className, string field) =>
        (float)Bridge.GetStatic(className, field, JavaResult.Float)!;

    /// <summary>The running activity, from the engine's player activity class.</summary>
    public static JavaObject? CurrentActivity() => GetStaticObject(JavaClasses.PlayerActivity, JavaClasses.CurrentActivityField);
}
