/*
 * Writes each entry to standard error as its level's prefix and text.
 */
namespace Engine.Logging;

public sealed class StandardErrorLogSink : ILogSink
{
    public void Write(LogLevel level, string text) => Console.Error.WriteLine(Log.Prefix(level) + text);
}
