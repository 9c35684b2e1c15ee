using Desktop.Autoplay;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Desktop.Hosting;

/// <summary>
/// With --autoplay, the scripted player drives the input instead of the window's devices: by touch, or (--input) through
/// a scripted keyboard or pad and the focus, whose ring the window then shows.
/// </summary>
public sealed class AutoplayExtension : IHostExtension
{
    private Autoplayer? _player;

    public void Install(HostContext context)
    {
        if (!context.Options.Autoplay)
            return;
        _player = new Autoplayer(context.Options.Seed ?? 1, context.Options.Items, context.Options.Input);
        context.ReadDeviceInput = false;
        context.ScriptedInput = _player.Sources;
    }

    public IFrameInput Decorate(HostContext context, IFrameInput inner) => _player is { } player ? new PlayerInput(inner, player) : inner;

    public void RunEnded(HostContext context)
    {
        if (_player is { } player)
            Engine.Logging.Log.Info($"autoplay: {player.FinishedItems} items finished, {player.Misses} drops missed on purpose, {player.AdsClosed} ads closed");
    }

    /// <summary>Once the host has written the frame (only a close request, as the devices are not read): the player's touches and keys.</summary>
    private sealed class PlayerInput(IFrameInput inner, Autoplayer player) : FrameInputDecorator(inner)
    {
        public override float BeforeStep(EngineRuntime runtime, InputFrame input)
        {
            float seconds = Inner.BeforeStep(runtime, input);
            player.Drive(runtime, input);
            return seconds;
        }
    }
}
