using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// What a host does around each step: before it, read the frame's input (a window's devices, a script, a replay
/// that puts recorded frames in place of live ones) and say how long the frame lasts; after it and the draw list,
/// look at the frame before it is presented. A host whose application can go away (a minimised window) says so,
/// and the driver pauses the game and waits for the host's events instead of stepping.
/// </summary>
public interface IFrameInput
{
    /// <summary>The application is in the background (a minimised or hidden window); never for a headless host.</summary>
    bool IsAway => false;

    /// <summary>Writes the frame's input; may change the runtime's window size. Returns the seconds the frame lasts.</summary>
    float BeforeStep(EngineRuntime runtime, InputFrame input);

    /// <summary>The frame has been stepped and its draw list collected; it is not presented yet.</summary>
    void AfterStep(EngineRuntime runtime);

    /// <summary>The game was just paused because the application went away.</summary>
    void Paused()
    {
    }

    /// <summary>While away: waits a little for the host's events. True when the host was asked to close meanwhile.</summary>
    bool WaitWhileAway() => true;

    /// <summary>The wait is over: the application is back (and the game resumed), or it is closing (still paused).</summary>
    void Resumed(bool closing)
    {
    }
}
