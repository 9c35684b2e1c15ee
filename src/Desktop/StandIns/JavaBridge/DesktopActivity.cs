namespace Desktop.StandIns.JavaBridge;

/// <summary>The peer of the desktop's one running activity (the window).</summary>
public sealed class DesktopActivity
{
    public override string ToString() => "desktop activity";
}
