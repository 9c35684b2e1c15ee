using System.Numerics;
using System.Reflection;
using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>
/// Runs a runtime with no window and no sound device: frames are stepped with a fixed frame time,
/// input is scripted, and sounds, log lines, opened addresses, what was drawn and quit requests are recorded.
/// </summary>
public sealed class HeadlessHost : IDisposable, IFrameInput
{
    private readonly InputFrame _input = new();
    private readonly HeadlessPresenter _presenter = new();
    private readonly FrameDriver _driver;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Options = options;
        Log = new RecordingLogSink(options.ForwardLog);
        Audio = new RecordingAudioOutput();
        Urls = new NullUrlOpener();
        Settings = options.Settings ?? new MemorySettingsStore();
        Scenes = options.Scenes ?? new MemorySceneSource();
        Runtime = new EngineRuntime(new EngineServices
        {
            Log = Log,
            Audio = Audio,
            Settings = Settings,
            Urls = Urls,
            Assets = options.Assets ?? new PlaceholderAssets(),
            Scenes = Scenes,
            Language = options.Language,
            PackageId = options.PackageId,
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            Seed = options.Seed,
        });
        // A script writes the input before the step; a frame's draw list is kept, not shown.
        _driver = new FrameDriver(Runtime, _input, this, _presenter);
    }

    public HeadlessOptions Options { get; }

    public EngineRuntime Runtime { get; }

    public RecordingLogSink Log { get; }

    public RecordingAudioOutput Audio { get; }

    public NullUrlOpener Urls { get; }

    public ISettingsStore Settings { get; }

    public ISceneSource Scenes { get; }

    public DrawList? LastDraw => _presenter.LastDraw;

    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>When false, frames skip drawing (faster runs that look at nothing drawn).</summary>
    public bool DrawFrames
    {
        get => _presenter.CollectsDrawList;
        set => _presenter.CollectsDrawList = value;
    }

    public Vector2 TouchPosition => _input.TouchPosition;

    /// <summary>The input of the next frame, for scripted players that set it themselves.</summary>
    public InputFrame Input => _input;

    /// <summary>Runs before each frame (a scripted player sets the frame's input here).</summary>
    public Action<EngineRuntime, InputFrame>? BeforeFrame { get; set; }

    /// <summary>Adds a scene document to an in-memory scene source.</summary>
    public void AddDocument(string name, string json)
    {
        if (Scenes is not MemorySceneSource memory)
            throw new InvalidOperationException("Documents can only be added to an in-memory scene source.");
        memory.Documents[name] = json;
    }

    public void LoadTemplates(string name) => Runtime.LoadTemplates(name);

    public void LoadScene(string name) => Runtime.LoadScene(name);

    /// <summary>Runs frames; stops early when the game asked to quit.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
            _driver.RunFrame();
    }

    float IFrameInput.BeforeStep(EngineRuntime runtime, InputFrame input)
    {
        BeforeFrame?.Invoke(runtime, input);
        return FrameSeconds;
    }

    void IFrameInput.AfterStep(EngineRuntime runtime)
    {
    }

    /// <summary>Runs frames for at least that much game time.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling((seconds / FrameSeconds) - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int frames = (int)(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>The touch goes down at a screen point on the next frame.</summary>
    public void TouchDown(Vector2 screen)
    {
        _input.TouchPosition = screen;
        _input.TouchDown = true;
        _input.TouchHeld = true;
    }

    /// <summary>The held touch moves to a screen point.</summary>
    public void TouchMove(Vector2 screen) => _input.TouchPosition = screen;

    /// <summary>The touch is released at a screen point on the next frame.</summary>
    public void TouchUp(Vector2 screen)
    {
        _input.TouchPosition = screen;
        _input.TouchHeld = false;
        _input.TouchUp = true;
    }

    /// <summary>Down, one frame, up, one frame.</summary>
    public void Tap(Vector2 screen)
    {
        TouchDown(screen);
        Step();
        TouchUp(screen);
        Step();
    }

    /// <summary>Drags from one screen point to another over some frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        TouchDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            TouchMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        TouchUp(to);
        Step();
    }

    public void PressKey(KeyCode key) => _input.PressKey(key);

    /// <summary>The window point of a world point, through the main camera and the game area.</summary>
    public Vector2 ScreenOf(Vector3 world) =>
        Runtime.GameArea.ToWindow((Runtime.MainCamera ?? throw new InvalidOperationException("The scene has no camera.")).WorldToScreenPoint(world));

    /// <summary>The window point of a game-area point (an overlay's button, a GUI rectangle).</summary>
    public Vector2 WindowOf(Vector2 area) => Runtime.GameArea.ToWindow(area);

    /// <summary>The window takes a new size; the layout refits on the next frame.</summary>
    public void Resize(int width, int height) => Runtime.SetWindowSize(width, height);

    public void Dispose() => Runtime.Detach();

    /// <summary>
    /// Gives the process a fresh state for a test: no current runtime, and every class-wide field of the given
    /// assemblies' types back at its default value (singletons included), through the reset each assembly's
    /// generated code registers (<see cref="ProcessReset"/>). Only tests call this.
    /// </summary>
    public static void ResetProcessState(params Assembly[] assemblies)
    {
        EngineRuntime.Current?.Detach();
        foreach (var assembly in assemblies)
            ProcessReset.Run(assembly);
    }
}
