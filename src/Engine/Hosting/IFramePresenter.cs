using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>How a host shows a frame: a window draws and presents it, a headless run keeps or drops it.</summary>
public interface IFramePresenter
{
    /// <summary>When false the draw list is not collected at all (runs that look at nothing drawn).</summary>
    bool CollectsDrawList { get; }

    /// <summary>
    /// Shows the frame (<paramref name="draw"/> is null when no draw list is collected). <paramref name="frame"/>
    /// counts from 1; <paramref name="last"/> says no frame follows, so a screenshot is taken from this one.
    /// </summary>
    void Present(EngineRuntime runtime, DrawList? draw, long frame, bool last);
}
