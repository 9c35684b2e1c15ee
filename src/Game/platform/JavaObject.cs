namespace Game.Platform;

/// <summary>
/// A handle of a Java object. <see cref="Peer"/> belongs to the bridge that made it; the system never looks
/// inside. Calls go through <see cref="JavaBridge.Current"/>.
/// </summary>
public sealed class JavaObject
{
    public JavaObject(string className, object peer)
    {
        ClassName = className;
        Peer = peer;
    }

    /// <summary>The Java class the object was made as.</summary>
    public string ClassName { get; }

    /// <summary>What the bridge keeps for the object (on the desktop: the object implementing the class).</summary>
    public object Peer { get; }

    public void Call(string method, params object?[] args) => JavaBridge.Bridge.Call(this, method, JavaResult.Void, args);

    public JavaObject? CallObject(string method, params object?[] args) =>
        (JavaObject?)JavaBridge.Bridge.Call(this, method, JavaResult.Object, args);

    public int CallInt(string method, params object?[] args) => (int)JavaBridge.Bridge.Call(this, method, JavaResult.Int, args)!;

    public float CallFloat(string method, params object?[] args) => (float)JavaBridge.Bridge.Call(this, method, JavaResult.Float, args)!;

    public override string ToString() => ClassName;
}
