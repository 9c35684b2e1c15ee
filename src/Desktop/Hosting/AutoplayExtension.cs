using Desktop.Autoplay;

namespace Desktop.Hosting;

/// <summary>With --autoplay, the scripted player drives the input instead of the mouse and keys.</summary>
public sealed class AutoplayExtension : IHostExtension
{
    public void Install(HostContext context)
    {
        if (!context.Options.Autoplay)
            return;
        var player = new Autoplayer(context.Options.Seed ?? 1, context.Options.Items);
        context.ReadDeviceInput = false;
        context.FrameHooks.Add(runtime => player.Drive(runtime, context.Input));
        context.ExitHooks.Add(() => Engine.Logging.Log.Info($"autoplay: {player.FinishedItems} items finished, {player.Misses} drops missed on purpose, {player.AdsClosed} ads closed"));
    }
}
