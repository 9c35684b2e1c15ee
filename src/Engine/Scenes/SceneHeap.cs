namespace Engine.Scenes;

/// <summary>
/// Moves the objects of a scene just built next to each other in memory. Building leaves them spread between the
/// garbage of the scene file and its values, and a frame that allocates nothing never collects that garbage, so
/// every frame after the load walks objects scattered over several times the memory. With thousands of objects
/// that is more than the processor's cache holds: 8000 sprites took 540 us a frame before one collection after
/// the load and 410-430 us after it. The collection takes a few milliseconds (about 2 ms for the game's heap),
/// once, in the load.
/// </summary>
internal static class SceneHeap
{
    // The whole heap: the young generations alone left the new scene among the dead objects of the one before,
    // which a collection during the load may already have promoted.
    public static void Compact() => GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
}
