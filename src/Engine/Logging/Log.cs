namespace Engine.Logging;

/// <summary>The engine's log at three levels.</summary>
public static class Log
{
    private static ILogSink? s_fallback;

    /// <summary>Where entries go when no runtime is running (tests of plain classes, start-up errors).</summary>
    public static ILogSink Fallback
    {
        get => s_fallback ??= new StandardErrorLogSink();
        set => s_fallback = value;
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text) => (EngineRuntime.Current?.Services.Log ?? Fallback).Write(level, text);

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "info: ",
        LogLevel.Warning => "warning: ",
        _ => "error: ",
    };
}
