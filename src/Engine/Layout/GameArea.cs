using System.Numerics;

namespace Engine.Layout;

/// <summary>
/// The part of the window the scene is shown in, in window pixels. A scene is laid out for a range of aspects (its camera's);
/// a window wider or narrower than that range shows the game area at the nearest aspect of the range, centred,
/// and the host fills the margins. Everything the game sees as the screen (size, touch points, overlays) is the game area.
/// </summary>
public readonly record struct GameArea(int X, int Y, int Width, int Height)
{
    public float Aspect => Width / (float)Height;

    /// <summary>
    /// The game area of a window: the whole window when its aspect lies in the range, else the largest centred part
    /// at the nearest end of the range. A bound of 0 or less is no bound.
    /// </summary>
    public static GameArea Fit(int windowWidth, int windowHeight, float minAspect = 0f, float maxAspect = 0f)
    {
        int w = Math.Max(1, windowWidth);
        int h = Math.Max(1, windowHeight);
        float r = w / (float)h;
        if (maxAspect > 0f && r > maxAspect)
        {
            int width = Math.Clamp((int)MathF.Round(h * maxAspect), 1, w);
            return new GameArea((w - width) / 2, 0, width, h);
        }
        if (minAspect > 0f && r < minAspect)
        {
            int height = Math.Clamp((int)MathF.Round(w / minAspect), 1, h);
            return new GameArea(0, (h - height) / 2, w, height);
        }
        return new GameArea(0, 0, w, h);
    }

    /// <summary>A window point as a point of the game area (outside the area it lies outside 0..size).</summary>
    public Vector2 FromWindow(Vector2 window) => new(window.X - X, window.Y - Y);

    /// <summary>A game-area point as a window point.</summary>
    public Vector2 ToWindow(Vector2 area) => new(area.X + X, area.Y + Y);
}
