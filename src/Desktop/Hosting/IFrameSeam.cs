using Engine;
using Engine.Input;

namespace Desktop.Hosting;

/// <summary>
/// Sees each frame where the hosts are alike: the frame time, screen size and input just before the step (a replay
/// records them there, or puts the recorded ones in their place), and the frame once it has been stepped and drawn.
/// </summary>
public interface IFrameSeam
{
    /// <summary>Returns the seconds the frame is stepped with; may change the runtime's window size and the input.</summary>
    float BeforeStep(EngineRuntime runtime, InputFrame input, float seconds);

    void AfterFrame(EngineRuntime runtime);
}
