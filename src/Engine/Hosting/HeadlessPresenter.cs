using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>Presents nothing: a headless frame's draw list is kept, until the next, for whoever looks at it.</summary>
public sealed class HeadlessPresenter : IFramePresenter
{
    public bool CollectsDrawList { get; set; } = true;

    public DrawList? LastDraw { get; private set; }

    public void Present(EngineRuntime runtime, DrawList? draw, long frame, bool last)
    {
        if (draw is not null)
            LastDraw = draw;
    }
}
