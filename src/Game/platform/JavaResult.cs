namespace Game.Platform;

/// <summary>The Java result type a call expects; part of the method's signature, as on a phone.</summary>
public enum JavaResult
{
    Void,
    Object,
    Int,
    Float,
}
