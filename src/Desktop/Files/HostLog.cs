using Engine.Logging;

namespace Desktop.Files;

/// <summary>
/// Log lines of the host rather than of the run: the window's (minimised, back, fullscreen), the loading screen's, the
/// address opener's. They tell of the player's desktop (its screen, its browser), so a replay does not count them:
/// a playback with no window, or on another screen, writes others or none.
/// </summary>
public static class HostLog
{
    [ThreadStatic]
    private static bool s_writing;

    /// <summary>Whether the line being written now is one of the host's.</summary>
    public static bool IsWriting => s_writing;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    private static void Write(LogLevel level, string text)
    {
        s_writing = true;
        try
        {
            if (level == LogLevel.Warning)
                Log.Warning(text);
            else
                Log.Info(text);
        }
        finally
        {
            s_writing = false;
        }
    }
}
