using Engine.Gui;
using Engine.Input;
using Engine.Rendering;

namespace Desktop.StandIns.TestAds;

/// <summary>Draws nothing; steps the test-ads SDK once a frame so its delays run on the engine clock.</summary>
internal sealed class TestAdsClock(TestAdsSdk sdk) : Overlay
{
    public override bool IsModal => false;

    public override void Step(float seconds, InputFrame? input) => sdk.Tick();

    public override void Draw(DrawList draw, int screenWidth, int screenHeight)
    {
    }
}
