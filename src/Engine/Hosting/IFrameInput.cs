using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// What a host does around each step: before it, read the frame's input (a window's devices, a script, a replay
/// that puts recorded frames in place of live ones) and say how long the frame lasts; after it and the draw list,
/// look at the frame before it is presented.
/// </summary>
public interface IFrameInput
{
    /// <summary>Writes the frame's input; may change the runtime's window size. Returns the seconds the frame lasts.</summary>
    float BeforeStep(EngineRuntime runtime, InputFrame input);

    /// <summary>The frame has been stepped and its draw list collected; it is not presented yet.</summary>
    void AfterStep(EngineRuntime runtime);
}
