using Desktop.Assets;
using Desktop.Audio;
using Desktop.Cli;
using Desktop.Files;
using Desktop.Hosting;

namespace Desktop.Window;

/// <summary>
/// What a windowed run builds before its first frame, in this order: the sound device's output (the line for a
/// missing device), the assets at the window's density, and the engine with its extensions and its scene
/// (<see cref="EngineSession.Start"/>). Built on a worker thread while the window's thread draws the loading screen's
/// first frame, once the window is known to keep the size it opened with (<see cref="StartAside"/>), or on the window's
/// thread (<see cref="BuildHere"/>). No game object is touched by two threads at once: the worker builds alone, and
/// <see cref="Take"/> waits for it before the window's thread takes the engine over as its main thread.
/// </summary>
internal sealed class SessionBuild(
    DesktopOptions options,
    string dataFolder,
    LogFileSink log,
    AssetPaths paths,
    IReadOnlyList<IHostExtension> extensions,
    RaylibAudioOutput.PendingDevice openingAudio,
    StartPictures startPictures)
{
    private Task? _aside;

    /// <summary>The sound output, once taken from the device's opening (also when the build failed after it).</summary>
    public RaylibAudioOutput? Audio { get; private set; }

    /// <summary>The assets, once made (also when the build failed after them).</summary>
    public RaylibAssets? Assets { get; private set; }

    /// <summary>The engine with its scene, once built.</summary>
    public HostContext? Context { get; private set; }

    /// <summary>Starts the build on a worker thread for a window of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public void StartAside(int width, int height)
    {
        if (_aside is not null || Context is not null)
            throw new InvalidOperationException("The session is built once.");
        _aside = Task.Run(() => Build(width, height));
    }

    /// <summary>
    /// On the window's thread: builds here when nothing was started aside, else <see cref="Take"/>s what was built;
    /// then uploads what needs the window.
    /// </summary>
    public void BuildHere(int width, int height)
    {
        if (_aside is not null)
            Take();
        else
            Build(width, height);
        Assets!.UploadWhite();
    }

    /// <summary>
    /// On the window's thread: waits for the build aside, then takes the engine over as this thread's (what needs
    /// the window, <see cref="RaylibAssets.UploadWhite"/>, is the caller's). A failure of the build comes out here as
    /// it was thrown (a scene that does not load says so in the same line as when built here).
    /// </summary>
    public void Take()
    {
        var aside = _aside ?? throw new InvalidOperationException("Nothing was built aside.");
        aside.GetAwaiter().GetResult();
        Context!.Runtime.ClaimMainThread();
    }

    /// <summary>Waits for a build aside, whatever came of it (before what it made is let go).</summary>
    public void Settle()
    {
        try
        {
            _aside?.Wait();
        }
        catch (AggregateException)
        {
            // Said where the build is taken; here only what it made is let go.
        }
    }

    private void Build(int width, int height)
    {
        StartTrace.Mark("session build");
        var audio = openingAudio.Finish();
        Audio = audio;
        Assets = new RaylibAssets(paths, height / DesktopHost.ReferenceHeight, audio.Ready, startPictures, uploadWhite: false);
        Context = EngineSession.Start(options, dataFolder, log, paths, Assets, audio, width, height, extensions);
        StartTrace.Mark("session built");
    }
}
