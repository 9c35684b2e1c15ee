using Engine.Core;

namespace Engine.Tests.Fixtures;

/// <summary>Writes each lifecycle call to the journal as "Name.Call".</summary>
public sealed class Recorder : Component
{
    public bool RecordUpdates = true;

    protected internal override void Awake() => Journal.Add($"{Name}.Awake");

    protected internal override void Start() => Journal.Add($"{Name}.Start");

    protected internal override void Update()
    {
        if (RecordUpdates)
            Journal.Add($"{Name}.Update");
    }

    protected internal override void OnDestroy() => Journal.Add($"{Name}.OnDestroy");
}

/// <summary>Runs an action in its first update (to act in the middle of a frame).</summary>
public sealed class OnFirstUpdate : Component
{
    public Action<OnFirstUpdate>? Action;

    protected internal override void Update()
    {
        var a = Action;
        Action = null;
        a?.Invoke(this);
    }
}
