namespace Engine.Timing;

/// <summary>Frame seconds and game time of the current frame.</summary>
public static class Time
{
    /// <summary>Elapsed seconds of the current frame.</summary>
    public static float FrameSeconds => EngineRuntime.Current?.FrameSeconds ?? 0f;

    /// <summary>Seconds of game time since the run started, at the current frame.</summary>
    public static float GameTime => (float)(EngineRuntime.Current?.GameTime ?? 0.0);

    /// <summary>Game time in double precision.</summary>
    public static double GameTimeExact => EngineRuntime.Current?.GameTime ?? 0.0;

    public static long FrameCount => EngineRuntime.Current?.FrameCount ?? 0;
}
