using Desktop.Autoplay;

namespace Desktop.Hosting;

/// <summary>
/// With --autoplay, the scripted player drives the input instead of the window's devices: by touch, or (--input) through
/// a scripted keyboard or pad and the focus, whose ring the window then shows.
/// </summary>
public sealed class AutoplayExtension : IHostExtension
{
    public void Install(HostContext context)
    {
        if (!context.Options.Autoplay)
            return;
        var player = new Autoplayer(context.Options.Seed ?? 1, context.Options.Items, context.Options.Input);
        context.ReadDeviceInput = false;
        context.ScriptedInput = player.Sources;
        context.FrameHooks.Add(runtime => player.Drive(runtime, context.Input));
        context.ExitHooks.Add(() => Engine.Logging.Log.Info($"autoplay: {player.FinishedItems} items finished, {player.Misses} drops missed on purpose, {player.AdsClosed} ads closed"));
    }
}
