using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Fixtures;

/// <summary>A fresh runtime on the headless host for each test, with this assembly's components known to scene data.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest(HeadlessOptions? options = null)
    {
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly);
        ComponentTypes.Register(typeof(EngineTest).Assembly);
        Journal.Clear();
        Host = new HeadlessHost(options);
    }

    protected HeadlessHost Host { get; private set; }

    /// <summary>Starts over with another host (other screen size, seed, settings ...).</summary>
    protected HeadlessHost Restart(HeadlessOptions options)
    {
        Host.Dispose();
        Host = new HeadlessHost(options);
        return Host;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
