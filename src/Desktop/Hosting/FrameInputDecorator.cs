using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Desktop.Hosting;

/// <summary>
/// A frame input that wraps another: everything goes to the inner one unless overridden. An override of
/// <see cref="BeforeStep"/> usually lets the inner input write the frame first and then looks at it or changes it.
/// </summary>
public abstract class FrameInputDecorator(IFrameInput inner) : IFrameInput
{
    protected IFrameInput Inner => inner;

    public bool IsAway => inner.IsAway;

    public virtual float BeforeStep(EngineRuntime runtime, InputFrame input) => inner.BeforeStep(runtime, input);

    public virtual void AfterStep(EngineRuntime runtime) => inner.AfterStep(runtime);

    public void Paused() => inner.Paused();

    public bool WaitWhileAway() => inner.WaitWhileAway();

    public void Resumed(bool closing) => inner.Resumed(closing);
}
