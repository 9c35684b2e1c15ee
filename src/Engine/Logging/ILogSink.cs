namespace Engine.Logging;

/// <summary>Receives log entries; implementations decide where they go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
