using Raylib_cs;

namespace Desktop.Input;

/// <summary>The touch screen: the first finger down is the primary touch, over the mouse while it is down.</summary>
public sealed class TouchSource : IInputSource
{
    public void Collect(InputFeed feed)
    {
        if (Raylib.GetTouchPointCount() <= 0)
            return;
        feed.Moved();
        feed.Point(true, Raylib.GetTouchPosition(0));
    }

    public void Read(InputFeed feed, float seconds)
    {
    }
}
