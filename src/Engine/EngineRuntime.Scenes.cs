using Engine.Scenes;

namespace Engine;

/// <summary>Scene loading: a scene replaces every object not kept across loads; template documents add resource templates.</summary>
public sealed partial class EngineRuntime
{
    private string? _pendingScene;
    private bool _heapCompactionDue;

    /// <summary>
    /// When set, the collection that follows a scene's build (<see cref="SceneHeap"/>) waits for
    /// <see cref="CompactHeapIfDue"/>: a host whose first frame should not wait the collection's few milliseconds sets
    /// it before the first scene and calls that once the frame is shown. Later scenes collect at once again.
    /// </summary>
    public bool DefersHeapCompaction { get; set; }

    /// <summary>The collections after scene builds so far (for tests).</summary>
    internal int HeapCompactions { get; private set; }

    /// <summary>Runs the collection a deferred scene build left due, if any; from then on scenes collect at once.</summary>
    public void CompactHeapIfDue()
    {
        DefersHeapCompaction = false;
        if (!_heapCompactionDue)
            return;
        _heapCompactionDue = false;
        CompactHeap();
    }

    // After a scene's objects are built: now, or when the host says (see DefersHeapCompaction).
    internal void SceneBuilt()
    {
        if (DefersHeapCompaction)
            _heapCompactionDue = true;
        else
            CompactHeap();
    }

    private void CompactHeap()
    {
        HeapCompactions++;
        SceneHeap.Compact();
    }

    public string? SceneName { get; private set; }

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

    // The scene load a component asked for during the frame, at its end.
    private void LoadRequestedScene()
    {
        if (_pendingScene is not string scene)
            return;
        _pendingScene = null;
        LoadScene(scene);
    }
}
