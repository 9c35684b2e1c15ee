using Engine.Threading;

namespace Game.Platform;

/// <summary>
/// Brings an SDK event to the engine's main thread: raised there, it runs at once; raised on a thread of the
/// SDK's own, it is posted and runs between frames. The handlers are read when it runs, so a handler
/// unsubscribed in the meantime is not called.
/// </summary>
internal static class MobileAdsEvents
{
    public static void Dispatch(Action raise) => MainThread.RunOrPost(raise);
}
