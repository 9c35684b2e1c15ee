using Engine.Logging;

namespace Desktop.Hosting;

/// <summary>
/// Log lines about the window itself (minimised, back, fullscreen): they tell of the player's desktop, not of the run,
/// so a replay does not count them (a playback with no window, or one left as it is, writes none of them).
/// </summary>
public static class WindowLog
{
    [ThreadStatic]
    private static bool s_writing;

    /// <summary>Whether the line being written now is one of the window's.</summary>
    public static bool IsWriting => s_writing;

    public static void Info(string text)
    {
        s_writing = true;
        try
        {
            Log.Info(text);
        }
        finally
        {
            s_writing = false;
        }
    }
}
