namespace Engine.Scenes;

/// <summary>
/// Moves the objects of a scene just built next to each other in memory. Building leaves them spread between the
/// garbage of the scene file and its values, and a frame that allocates nothing never collects that garbage, so
/// every frame after the load walks objects scattered over several times the memory. With thousands of objects
/// that is more than the processor's cache holds: 8000 sprites took 540 us a frame before one collection after
/// the load and 410 us after it. The collection takes a few milliseconds, once, in the load.
/// </summary>
internal static class SceneHeap
{
    // The two young generations: what the load made is there, also what a collection during the load promoted.
    public static void Compact() => GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: true);
}
