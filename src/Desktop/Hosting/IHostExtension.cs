using Engine.Hosting;

namespace Desktop.Hosting;

/// <summary>
/// Something the desktop program adds to a run (a stand-in, a sink, a scripted player, the replay). Extensions are
/// installed in list order after the engine runtime exists and the resource templates are loaded, before the scene
/// loads. Each frame passes through them at the one seam of a frame, the engine's <see cref="IFrameInput"/>: the host
/// has its own (the window's devices, or none), and each extension in list order may wrap what came before it, so
/// the last installed sees a frame last before the step and first after it.
/// </summary>
public interface IHostExtension
{
    void Install(HostContext context);

    /// <summary>Wraps the frame input of the extensions before this one (a <see cref="FrameInputDecorator"/>); by default leaves it as it is.</summary>
    IFrameInput Decorate(HostContext context, IFrameInput inner) => inner;

    /// <summary>Once after the last frame, before the window closes.</summary>
    void RunEnded(HostContext context)
    {
    }
}
