using Engine.Input;
using Engine.Layout;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.Threading;
using Engine.Timing;

namespace Engine;

/// <summary>
/// The running engine: the objects of the scene, the clock, the input and the services of the host.
/// One runtime is current per process; the static facades (<see cref="Time"/>, <see cref="Input.Input"/>,
/// <see cref="Log"/> ...) read it. A frame, in order: posted main-thread work; overlays take their input;
/// host timers and frame hooks; components start; components update; bodies move; timed routines resume;
/// delayed named-method calls; delayed destroys; a requested scene load. <see cref="Render"/> then collects the sprites and runs the GUI pass.
/// The frame is here; each concern has a file of its own: the objects (<c>EngineRuntime.Objects.cs</c>), the
/// component lifecycle (<c>.Components.cs</c>), the application's pause (<c>.Pause.cs</c>), the refit after a resize
/// (<c>.ScreenFit.cs</c>), the overlays and the input they take (<c>.Overlays.cs</c>), draw collection
/// (<c>.Drawing.cs</c>), scene loading (<c>.Scenes.cs</c>), and the one guarded way game code is called
/// (<c>.Calls.cs</c>).
/// </summary>
public sealed partial class EngineRuntime
{
    private static EngineRuntime? s_current;

    private readonly InputFrame _hostInput = new();

    public EngineRuntime(EngineServices services)
    {
        Services = services;
        // Current before the settings load, so what loading reports goes to this runtime's log.
        s_current = this;
#pragma warning disable RS0030 // the engine is the source of randomness: a run without a seed is meant to differ each time
        Random = services.Seed is int seed ? new Random(seed) : new Random();
#pragma warning restore RS0030
        SetWindowSize(services.WindowWidth, services.WindowHeight);
        _fittedSize = (ScreenWidth, ScreenHeight);
        Scheduler = new Scheduler(this);
        Settings = new SettingsTable(services.Settings);
        Templates = new TemplateLibrary(this);
        MainThread.ClaimCurrentThread();
    }

    /// <summary>The current runtime, or null when none runs.</summary>
    public static EngineRuntime? Current => s_current;

    public static EngineRuntime Require() => s_current ?? throw new InvalidOperationException("No engine runtime is running.");

    public EngineServices Services { get; }

    public Scheduler Scheduler { get; }

    public PhysicsWorld Physics { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public TemplateLibrary Templates { get; }

    internal SettingsTable Settings { get; }

    public Random Random { get; }

    public float FrameSeconds { get; private set; }

    public double GameTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>The window's size in pixels, as the host last set it.</summary>
    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    /// <summary>Where in the window the scene is shown; the screen as the game sees it.</summary>
    public GameArea GameArea { get; private set; }

    /// <summary>The screen's width as the game sees it: the game area's, in pixels.</summary>
    public int ScreenWidth => GameArea.Width;

    public int ScreenHeight => GameArea.Height;

    public int SleepTimeout { get; set; }

    public bool QuitRequested { get; private set; }

    public int QuitRequestCount { get; private set; }

    public Camera? MainCamera { get; private set; }

    /// <summary>
    /// Makes the calling thread the runtime's main thread (<see cref="MainThread"/>). The thread that makes a runtime
    /// is its main thread; a host that builds the runtime and its scene on a worker thread hands it over with this,
    /// from the thread that then runs the frames, once the worker is done with it.
    /// </summary>
    public void ClaimMainThread() => MainThread.ClaimCurrentThread();

    /// <summary>Ends this runtime's time as the current one.</summary>
    public void Detach()
    {
        if (s_current == this)
            s_current = null;
    }

    /// <summary>
    /// The host's window size. The game area follows at once; a change of its size refits the layout at the start
    /// of the next frame. Touch points keep coming in window pixels and are mapped into the game area.
    /// </summary>
    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        UpdateGameArea();
    }

    // The main camera carries the aspect range its scene is laid out for.
    private void UpdateGameArea() =>
        GameArea = GameArea.Fit(WindowWidth, WindowHeight, MainCamera?.MinAspect ?? 0f, MainCamera?.MaxAspect ?? 0f);

    public void RequestQuit()
    {
        QuitRequested = true;
        QuitRequestCount++;
    }

    internal void RegisterCamera(Camera camera)
    {
        MainCamera ??= camera;
        UpdateGameArea();
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> with the host's input; while paused only a close request counts.</summary>
    public void Step(float seconds, InputFrame hostInput)
    {
        if (IsPaused)
        {
            if (hostInput.CloseRequested)
                RequestQuit();
            return;
        }
        FrameCount++;
        FrameSeconds = seconds;
        GameTime += seconds;
        MainThread.Drain();
        RefitIfResized();
        _hostInput.CopyFrom(hostInput);
        _hostInput.TouchPosition = GameArea.FromWindow(hostInput.TouchPosition);
        RouteInput();
        Scheduler.RunHostTimers();
        StartPending();
        Physics.FetchAhead = FetchAhead;
        UpdateComponents();
        Physics.Step(seconds);
        Scheduler.RunRoutines();
        Scheduler.RunDelayedCalls();
        Scheduler.RunDelayedDestroys();
        CollectDestroyed();
        LoadRequestedScene();
        if (hostInput.CloseRequested)
            RequestQuit();
    }
}
