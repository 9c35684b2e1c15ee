namespace Game.Platform;

/// <summary>
/// A failure on the Java side of the bridge: a class, method or field that does not exist, arguments of the
/// wrong Java types or order, or an exception thrown by the Java code itself.
/// </summary>
public class JavaException : Exception
{
    public JavaException()
    {
    }

    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
