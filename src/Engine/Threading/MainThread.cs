namespace Engine.Threading;

/// <summary>The main-thread queue of the current runtime.</summary>
public static class MainThread
{
    public static MainThreadQueue Queue => EngineRuntime.Require().MainThread;

    public static void Post(Action work) => Queue.Post(work);

    public static void RunElsewhere(Action work) => Queue.RunElsewhere(work);

    /// <summary>Runs work now on the main thread (or when no runtime runs); from any other thread, posts it.</summary>
    public static void RunOrPost(Action work)
    {
        if (EngineRuntime.Current is EngineRuntime runtime)
            runtime.MainThread.RunOrPost(work);
        else
            work();
    }

    public static bool IsMainThread => EngineRuntime.Current?.MainThread.IsMainThread ?? true;
}
