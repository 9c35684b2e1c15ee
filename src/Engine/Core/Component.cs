using System.Collections;

namespace Engine.Core;

/// <summary>
/// A behaviour attached to a scene object.
/// Lifecycle, in this order for each component:
/// <list type="number">
/// <item><see cref="Awake"/> once, when its object is first active after the component was created and wired
/// (for scene objects: after every object of the scene is built and every reference is set);</item>
/// <item><see cref="Start"/> once, at the start of the first frame in which it is active and enabled;</item>
/// <item><see cref="Update"/> every frame while active and enabled, components in creation order;</item>
/// <item>then the timed routines and the delayed named-method calls that are due, in the order they were asked for;</item>
/// <item><see cref="OnGui"/> in the GUI pass after the scene is drawn, in creation order;</item>
/// <item><see cref="OnDestroy"/> when its object is destroyed.</item>
/// </list>
/// <see cref="OnApplicationPause"/> comes between frames when the application goes to the background and back.
/// A component added during a frame starts on the next frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value && !_enabled)
                SceneObject?.Runtime?.OnEnabled();
            _enabled = value;
        }
    }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>True when the object is active in the hierarchy and the component enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnGui()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// The application went to the background (true: minimised or hidden; game time, routines and sounds stand
    /// still until it comes back) or came back (false). Sent to the components of active objects, in creation order.
    /// </summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>
    /// Starts the timed routine returned by this component's method of that name (no arguments, returning
    /// <see cref="IEnumerator"/>). Its first step runs now; it yields null to wait a frame or a
    /// <see cref="Timing.WaitSeconds"/>. A routine ends when its object is deactivated or destroyed; it is
    /// then disposed, so its finally blocks run.
    /// </summary>
    public void StartRoutine(string methodName) =>
        SceneObject.OwnRuntime.Scheduler.StartRoutine(this, methodName, NamedCalls.InvokeRoutineMethod(this, methodName));

    public void StartRoutine(IEnumerator routine) => SceneObject.OwnRuntime.Scheduler.StartRoutine(this, null, routine);

    /// <summary>Stops every running routine that was started by this name on this component.</summary>
    public void StopRoutine(string methodName) => SceneObject.OwnRuntime.Scheduler.StopRoutines(this, methodName);

    public void StopAllRoutines() => SceneObject.OwnRuntime.Scheduler.StopRoutines(this, null);

    /// <summary>A named-method call on this component's object after a delay in game seconds.</summary>
    public void Invoke(string method, float delaySeconds) => SceneObject.SendMessageAfter(method, delaySeconds);
}
