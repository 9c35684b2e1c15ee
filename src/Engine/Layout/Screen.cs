/*
 * Reads the current runtime's size on each access, caching nothing, so values follow a resize.
 */
namespace Engine.Layout;

public enum ScreenOrientation
{
    Landscape,
    Portrait,
}

/// <summary>Screen size in pixels.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Require().ScreenWidth;

    public static int Height => EngineRuntime.Require().ScreenHeight;

    /// <summary>
    /// A square screen, say 800 by 800, counts as landscape.
    /// </summary>
    public static ScreenOrientation Orientation => Width >= Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
}
