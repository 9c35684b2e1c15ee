using System.Numerics;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>The mouse: its left button is the primary touch, where it points; a move hides the focus.</summary>
public sealed class MouseSource : IInputSource
{
    private Vector2? _last;

    public void Collect(InputFeed feed)
    {
        var at = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if ((_last is Vector2 last && last != at) || down)
            feed.Moved();
        _last = at;
        feed.Point(down, at);
    }

    public void Read(InputFeed feed, float seconds)
    {
    }
}
