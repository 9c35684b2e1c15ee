using System.Numerics;
using Engine.Core;
using Engine.Gui;
using Engine.Input;
using Engine.Layout;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;

namespace Engine;

/// <summary>
/// The running engine: the objects of the scene, the clock, the input and the services of the host.
/// One runtime is current per process; the static facades (<see cref="Time"/>, <see cref="Input.Input"/>,
/// <see cref="Log"/> ...) read it. A frame, in order: posted main-thread work; overlays take their input;
/// host timers and frame hooks; components start; components update; bodies move; timed routines resume;
/// delayed named-method calls; delayed destroys; a requested scene load. <see cref="Render"/> then collects the sprites and runs the GUI pass.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? s_current;

    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _components = [];
    // The components whose type has an Update or an OnGui, in the order of _components (the order they were
    // made), and the sprite renderers in the order of the objects, so a frame never walks the rest.
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _guiUsers = [];
    private readonly List<SpriteRenderer> _renderers = [];
    private readonly List<Component> _componentBuffer = [];
    private readonly List<Component> _unstarted = [];
    private readonly List<Overlay> _overlays = [];
    private readonly List<Overlay> _overlayBuffer = [];
    private readonly InputFrame _hostInput = new();
    private long _creationCounter;
    private bool _destroyPending;
    private bool _startScanNeeded;
    private string? _pendingScene;
    // The game-area size the screen-fit components were last fitted to.
    private (int Width, int Height) _fittedSize;

    public EngineRuntime(EngineServices services)
    {
        Services = services;
        // Current before the settings load, so what loading reports goes to this runtime's log.
        s_current = this;
#pragma warning disable RS0030 // the engine is the source of randomness: a run without a seed is meant to differ each time
        Random = services.Seed is int seed ? new Random(seed) : new Random();
#pragma warning restore RS0030
        SetWindowSize(services.ScreenWidth, services.ScreenHeight);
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

    public DrawList Draw { get; } = new();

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

    public string? SceneName { get; private set; }

    /// <summary>The input the scene sees (blank while a modal overlay is up).</summary>
    public InputFrame SceneInput { get; } = new();

    /// <summary>Where the current touch went down, for GUI presses.</summary>
    public Vector2 TouchDownPosition { get; private set; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    public IReadOnlyList<Overlay> Overlays => _overlays;

    public int LiveObjectCount
    {
        get
        {
            int n = 0;
            foreach (var o in _objects)
            {
                if (!o.IsDestroyed)
                    n++;
            }
            return n;
        }
    }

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

    /// <summary>Shows an overlay; called from another thread, it is shown between frames.</summary>
    public void ShowOverlay(Overlay overlay) => MainThread.RunOrPost(() => _overlays.Add(overlay));

    public bool HasModalOverlay
    {
        get
        {
            foreach (var o in _overlays)
            {
                if (o.IsModal && !o.IsClosed)
                    return true;
            }
            return false;
        }
    }

    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(name, this) { CreationOrder = _creationCounter++ };
        _objects.Add(obj);
        return obj;
    }

    /// <summary>Loads a scene now: every object that is not kept across loads is destroyed first.</summary>
    public void LoadScene(string name)
    {
        var document = SceneDocument.Parse(Services.Scenes.Read(name), Services.Scenes.Describe(name));
        foreach (var obj in _objects.ToArray())
        {
            if (!obj.IsPersistent && obj.Transform.Parent is null)
                DestroyNow(obj);
        }
        CollectDestroyed();
        SceneName = name;
        var built = new SceneBuilder(this, Services.Scenes.Describe(name)).Build(document, parent: null, liveObjects: true);
        Wake(built);
    }

    /// <summary>Asks for a scene load after the current frame.</summary>
    public void RequestSceneLoad(string name) => _pendingScene = name;

    /// <summary>Adds a template library document (resource templates by name).</summary>
    public void LoadTemplates(string name) =>
        Templates.AddDocument(SceneDocument.Parse(Services.Scenes.Read(name), Services.Scenes.Describe(name)), Services.Scenes.Describe(name));

    /// <summary>Copies a template or live object, with its children, as a new live object.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original, this);
        if (parent is not null)
            copy.Transform.SetParent(parent, keepWorld: false);
        if (position is Vector3 p)
            copy.Transform.Position = p;
        if (rotation is Quaternion r)
            copy.Transform.Rotation = r;
        var list = new List<SceneObject>();
        Collect(copy, list);
        Wake(list);
        return copy;
    }

    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (delaySeconds > 0f)
            Scheduler.DestroyAfter(obj, delaySeconds);
        else
            DestroyNow(obj);
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null)
            root = root.Parent;
        MarkPersistent(root.SceneObject);
    }

    internal void RegisterCamera(Camera camera)
    {
        MainCamera ??= camera;
        UpdateGameArea();
    }

    internal void OnComponentAdded(Component component)
    {
        Track(component);
        _unstarted.Add(component);
        _startScanNeeded = true;
        if (component.SceneObject.ActiveInHierarchy)
            AwakeOne(component);
    }

    /// <summary>An object went inactive: it and its children lose their timed routines.</summary>
    internal void OnDeactivated(SceneObject obj) => Scheduler.StopInactive();

    internal void OnActivated(SceneObject obj)
    {
        _startScanNeeded = true;
        if (!obj.ActiveInHierarchy)
            return;
        var list = new List<SceneObject>();
        Collect(obj, list);
        foreach (var o in list)
        {
            if (!o.ActiveInHierarchy)
                continue;
            foreach (var c in o.Components)
            {
                if (!c.Awoken && _components.Contains(c))
                    AwakeOne(c);
            }
        }
    }

    internal void RegisterBuilt(SceneObject obj)
    {
        obj.CreationOrder = _creationCounter++;
        obj.Runtime = this;
        _objects.Add(obj);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        var list = new List<SceneObject>();
        Collect(obj, list);
        foreach (var o in list)
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components)
            {
                if (c.Awoken)
                {
                    try
                    {
                        c.OnDestroy();
                    }
                    catch (Exception ex)
                    {
                        Log.Error(ex.ToString());
                    }
                }
            }
            Scheduler.Forget(o);
        }
        obj.Transform.Parent?.DetachChild(obj.Transform);
        _destroyPending = true;
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> with the host's input.</summary>
    public void Step(float seconds, InputFrame hostInput)
    {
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
        UpdateComponents();
        Physics.Step(seconds);
        Scheduler.RunRoutines();
        Scheduler.RunDelayedCalls();
        Scheduler.RunDelayedDestroys();
        CollectDestroyed();
        if (_pendingScene is string scene)
        {
            _pendingScene = null;
            LoadScene(scene);
        }
        if (hostInput.CloseRequested)
            RequestQuit();
    }

    /// <summary>Collects what the frame draws: sprites far to near, then the GUI pass and the overlays.</summary>
    public DrawList Render()
    {
        Draw.Clear();
        Draw.Background = MainCamera?.Background ?? Color.Black;
        long order = 0;
        foreach (var sr in _renderers)
        {
            if (!sr.Enabled || sr.Sprite is null || !sr.SceneObject.ActiveInHierarchy)
                continue;
            var world = sr.Transform.LocalToWorld;
            var size = sr.Sprite.Size;
            var m = Matrix4x4.CreateScale(size.X, size.Y, 1f) * world;
            Draw.Sprites.Add(new SpriteDraw(sr.Sprite, m, sr.Color, world.M43, (sr.Order * 1_000_000L) + order++));
        }
        Draw.SortSprites();
        _componentBuffer.Clear();
        _componentBuffer.AddRange(_guiUsers);
        foreach (var c in _componentBuffer)
        {
            if (!c.Started || !c.IsActiveAndEnabled || c.SceneObject.IsDestroyed)
                continue;
            try
            {
                c.OnGui();
            }
            catch (Exception ex)
            {
                Log.Error(ex.ToString());
            }
        }
        foreach (var overlay in _overlays)
            overlay.Draw(Draw, ScreenWidth, ScreenHeight);
        return Draw;
    }

    private void RefitIfResized()
    {
        if (_fittedSize == (ScreenWidth, ScreenHeight))
            return;
        _fittedSize = (ScreenWidth, ScreenHeight);
        // Hidden components fit too: a fresh start would have fitted them when they started.
        _componentBuffer.Clear();
        _componentBuffer.AddRange(_components);
        foreach (var c in _componentBuffer)
        {
            if (c is IScreenFit fit && c.Started && !c.SceneObject.IsDestroyed)
                Guarded(fit.Refit);
        }
        RunFitDependents();
    }

    // The placements taken from the fitted layout, taken again; in the order the components were made.
    private void RunFitDependents()
    {
        _componentBuffer.Clear();
        _componentBuffer.AddRange(_components);
        foreach (var c in _componentBuffer)
        {
            if (c is IScreenFitDependent dependent && c.Started && !c.SceneObject.IsDestroyed)
                Guarded(dependent.AfterScreenFit);
        }
    }

    private static void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error(ex.ToString());
        }
    }

    private void RouteInput()
    {
        InputFrame? remaining = _hostInput;
        _overlayBuffer.Clear();
        _overlayBuffer.AddRange(_overlays);
        for (int i = _overlayBuffer.Count - 1; i >= 0; i--)
        {
            var overlay = _overlayBuffer[i];
            if (overlay.IsClosed)
                continue;
            try
            {
                overlay.Step(FrameSeconds, remaining);
            }
            catch (Exception ex)
            {
                Log.Error(ex.ToString());
                overlay.Close();
            }
            // Also on the frame it closes: the tap or key that closed it was its own.
            if (overlay.IsModal)
                remaining = null;
        }
        // A touch that went down on an overlay is not the scene's, so no GUI button behind it takes it as a press.
        if (_hostInput.TouchDown)
            TouchDownPosition = remaining is { TouchDown: true } ? _hostInput.TouchPosition : new Vector2(float.NaN);
        _overlays.RemoveAll(static o => o.IsClosed);
        SceneInput.CopyFrom(_hostInput);
        if (remaining is null)
            SceneInput.Blank();
    }

    /// <summary>A component was enabled: it may start on the next frame.</summary>
    internal void OnEnabled() => _startScanNeeded = true;

    // Components wait here until their object is active; the list is only looked at after something
    // became active, enabled or was added, so a scene with many hidden objects costs nothing per frame.
    private void StartPending()
    {
        if (_unstarted.Count == 0 || !_startScanNeeded)
            return;
        _startScanNeeded = false;
        _componentBuffer.Clear();
        _componentBuffer.AddRange(_unstarted);
        bool fitted = false;
        foreach (var c in _componentBuffer)
        {
            if (c.SceneObject.IsDestroyed || !c.Awoken || !c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            fitted |= c is IScreenFit;
            try
            {
                c.Start();
            }
            catch (Exception ex)
            {
                Log.Error(ex.ToString());
            }
        }
        _unstarted.RemoveAll(static c => c.Started || c.SceneObject.IsDestroyed);
        // What was placed from the layout before its screen-fit components started is placed again.
        if (fitted)
            RunFitDependents();
    }

    private void UpdateComponents()
    {
        _componentBuffer.Clear();
        _componentBuffer.AddRange(_updaters);
        foreach (var c in _componentBuffer)
        {
            if (!c.Started || c.SceneObject.IsDestroyed || !c.IsActiveAndEnabled)
                continue;
            try
            {
                c.Update();
            }
            catch (Exception ex)
            {
                Log.Error(ex.ToString());
            }
        }
    }

    private void Wake(List<SceneObject> built)
    {
        _startScanNeeded = true;
        foreach (var obj in built)
        {
            foreach (var c in obj.Components)
            {
                Track(c);
                _unstarted.Add(c);
            }
        }
        foreach (var obj in built)
        {
            if (!obj.ActiveInHierarchy)
                continue;
            foreach (var c in obj.Components)
            {
                if (!c.Awoken)
                    AwakeOne(c);
            }
        }
    }

    private static void AwakeOne(Component c)
    {
        c.Awoken = true;
        try
        {
            c.Awake();
        }
        catch (Exception ex)
        {
            Log.Error(ex.ToString());
        }
    }

    private void CollectDestroyed()
    {
        if (!_destroyPending)
            return;
        _destroyPending = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.SceneObject.IsDestroyed);
        _updaters.RemoveAll(static c => c.SceneObject.IsDestroyed);
        _guiUsers.RemoveAll(static c => c.SceneObject.IsDestroyed);
        _renderers.RemoveAll(static c => c.SceneObject.IsDestroyed);
        _unstarted.RemoveAll(static c => c.SceneObject.IsDestroyed);
        if (MainCamera is not null && MainCamera.SceneObject.IsDestroyed)
        {
            MainCamera = null;
            UpdateGameArea();
        }
    }

    private void Track(Component c)
    {
        _components.Add(c);
        var overrides = ComponentHooks.Of(c.GetType());
        if (overrides.Update)
            _updaters.Add(c);
        if (overrides.OnGui)
            _guiUsers.Add(c);
        if (c is SpriteRenderer sr)
            InsertInOrder(_renderers, sr);
    }

    // New objects come last, so this is nearly always an append; a component added later to an older object
    // goes where a walk of the objects would meet it.
    private static void InsertInOrder(List<SpriteRenderer> list, SpriteRenderer c)
    {
        int at = list.Count;
        while (at > 0 && Before(c, list[at - 1]))
            at--;
        list.Insert(at, c);
    }

    private static bool Before(Component a, Component b)
    {
        var oa = a.SceneObject;
        var ob = b.SceneObject;
        if (oa != ob)
            return oa.CreationOrder < ob.CreationOrder;
        var components = oa.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] == a)
                return true;
            if (components[i] == b)
                return false;
        }
        return false;
    }

    private static void MarkPersistent(SceneObject obj)
    {
        obj.IsPersistent = true;
        foreach (var child in obj.Transform.Children)
            MarkPersistent(child.SceneObject);
    }

    internal static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children)
            Collect(child.SceneObject, into);
    }
}
