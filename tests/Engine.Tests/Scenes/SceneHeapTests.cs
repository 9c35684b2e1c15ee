/*
 * Counts heap compactions around scene loads, with deferral switched on and left off. The
 * constructor writes two one-object scenes to a temporary folder and restarts the host on it, so
 * the tests must read Host.Runtime after that.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Scenes;

/// <summary>The collection after a scene's build: at once, or, for a host that defers it, once the host says.</summary>
[Collection("engine")]
public sealed class SceneHeapTests : EngineTest, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-tests-sceneheap-" + Guid.NewGuid().ToString("N"));

    public SceneHeapTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "a.json"), "{ \"objects\": [ { \"name\": \"A\" } ] }");
        File.WriteAllText(Path.Combine(_folder, "b.json"), "{ \"objects\": [ { \"name\": \"B\" } ] }");
        Restart(new HeadlessOptions { Scenes = new FolderSceneSource(_folder) });
    }

    /// <summary>
    /// The class lists IDisposable again so that a call through the interface lands here. The plain
    /// Dispose() call below then reaches EngineTest's public method, which disposes the host.
    /// </summary>
    void IDisposable.Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        Dispose();
    }

    [Fact]
    public void A_deferred_collection_runs_once_when_the_host_asks_and_later_scenes_collect_at_once()
    {
        var runtime = Host.Runtime;
        runtime.DefersHeapCompaction = true;

        Host.LoadScene("a");
        Host.Step();
        Assert.Equal(0, runtime.HeapCompactions);
        Assert.NotNull(Objects.Find("A"));

        runtime.CompactHeapIfDue();
        // The second call must find nothing due, so the count stays at 1.
        runtime.CompactHeapIfDue();
        Assert.Equal(1, runtime.HeapCompactions);

        // DefersHeapCompaction is never cleared here, yet this load raises the count without
        // CompactHeapIfDue: only the first collection waits.
        Host.LoadScene("b");
        Assert.Equal(2, runtime.HeapCompactions);
        Assert.NotNull(Objects.Find("B"));
    }

    [Fact]
    public void Without_deferring_every_scene_collects_as_it_is_built_and_asking_later_does_nothing_more()
    {
        var runtime = Host.Runtime;

        Host.LoadScene("a");
        Assert.Equal(1, runtime.HeapCompactions);

        runtime.CompactHeapIfDue();
        Assert.Equal(1, runtime.HeapCompactions);
    }
}
