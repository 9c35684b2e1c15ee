using Engine.Hosting;

namespace Desktop.Hosting;

/// <summary>
/// The frames of a run, alike for both hosts: the host's frame input wrapped by the extensions in order, the engine's
/// frame driver until the game quits or --frames is reached, then the extensions' end of the run; the runtime is
/// let go of in every case.
/// </summary>
public static class HostLoop
{
    /// <summary>
    /// Runs the frames and gives how many ran; <paramref name="afterFrames"/> runs after the last, before the
    /// extensions hear the end.
    /// </summary>
    public static long Run(HostContext context, IFrameInput hostInput, IFramePresenter presenter, Action? afterFrames = null)
    {
        var runtime = context.Runtime;
        try
        {
            var driver = new FrameDriver(runtime, context.Input, Compose(context, hostInput), presenter)
            {
                IsLastFrame = frames => FrameTiming.IsLastFrame(context.Options, frames, runtime.QuitRequested),
            };
            driver.Run();
            afterFrames?.Invoke();
            foreach (var extension in context.Extensions)
                extension.RunEnded(context);
            return driver.Frames;
        }
        finally
        {
            runtime.Detach();
        }
    }

    /// <summary>The host's frame input wrapped by each installed extension in list order.</summary>
    public static IFrameInput Compose(HostContext context, IFrameInput hostInput)
    {
        var input = hostInput;
        foreach (var extension in context.Extensions)
            input = extension.Decorate(context, input);
        return input;
    }
}
