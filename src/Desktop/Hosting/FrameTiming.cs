using Desktop.Cli;

namespace Desktop.Hosting;

/// <summary>How long each frame lasts and when the frame loop ends.</summary>
public static class FrameTiming
{
    public const int TargetFps = 60;

    /// <summary>A frame never counts longer than this, so a stall (a dragged window, a breakpoint) is not a jump.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>The fixed step if one is set, else the measured frame time capped (1/60 before anything was measured).</summary>
    public static float FrameSeconds(DesktopOptions options, float measuredSeconds)
    {
        if (options.EffectiveFixedStep is float fixedStep)
            return fixedStep;
        if (!(measuredSeconds > 0f))
            return 1f / TargetFps;
        return MathF.Min(measuredSeconds, MaxFrameSeconds);
    }

    /// <summary>True when the frame just stepped is the last: the game asked to quit or --frames is reached.</summary>
    public static bool IsLastFrame(DesktopOptions options, long framesDone, bool quitRequested) =>
        quitRequested || (options.Frames is long limit && framesDone >= limit);
}
