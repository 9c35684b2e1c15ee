using Engine.Gui;
using Engine.Input;
using Engine.Rendering;

namespace Desktop.StandIns.Mediation;

/// <summary>Draws nothing; steps a mediation stand-in once a frame so its delays run on the engine clock.</summary>
internal sealed class MediationClock(Action tick) : Overlay
{
    public override bool IsModal => false;

    public override void Step(float seconds, InputFrame? input) => tick();

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
    }
}
