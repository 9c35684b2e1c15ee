using Desktop.Hosting;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Desktop.Tests.Support;

/// <summary>
/// An extension of a test: actions just before each step (once the host and the extensions installed before it
/// wrote the frame) and at the end of the run.
/// </summary>
public abstract class TestExtension : IHostExtension
{
    private readonly List<Action<EngineRuntime>> _beforeStep = [];
    private readonly List<Action> _atEnd = [];

    public abstract void Install(HostContext context);

    public IFrameInput Decorate(HostContext context, IFrameInput inner) => _beforeStep.Count == 0 ? inner : new BeforeStepInput(inner, _beforeStep);

    public void RunEnded(HostContext context)
    {
        foreach (var action in _atEnd)
            action();
    }

    protected void BeforeEachStep(Action<EngineRuntime> action) => _beforeStep.Add(action);

    protected void AtRunEnd(Action action) => _atEnd.Add(action);

    private sealed class BeforeStepInput(IFrameInput inner, List<Action<EngineRuntime>> actions) : FrameInputDecorator(inner)
    {
        public override float BeforeStep(EngineRuntime runtime, InputFrame input)
        {
            float seconds = Inner.BeforeStep(runtime, input);
            foreach (var action in actions)
                action(runtime);
            return seconds;
        }
    }
}
