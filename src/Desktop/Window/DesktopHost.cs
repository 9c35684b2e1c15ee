using Desktop.Assets;
using Desktop.Audio;
using Desktop.Cli;
using Desktop.AdMonitor;
using Desktop.Input;
using Desktop.Rendering;
using Desktop.StandIns.Support;
using Raylib_cs;
using Desktop.Files;
using Desktop.Hosting;

namespace Desktop.Window;

/// <summary>Runs the game in a Raylib window at 60 frames a second: the engine's frame driver with the window's input and presenter.</summary>
public static class DesktopHost
{
    /// <summary>Window height at which one SVG unit is one pixel.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The line --report-first-frame prints once the first frame (the loading screen) is presented.</summary>
    public const string FirstFrameLine = "first frame presented";

    /// <summary>The line --report-first-frame prints once the game's own first frame is presented.</summary>
    public const string GameFrameLine = "first game frame presented";

    /// <summary>
    /// Set by the program's entry when the process ends as soon as the run is over: the window is then left to the
    /// system to take down with the process instead of being closed here.
    /// </summary>
    public static bool WindowEndsWithProcess { get; set; }

    /// <summary>
    /// Set by the program's entry: what a run whose display went away still writes beyond the window's place (the
    /// recording, a crash replay). It must not touch the window.
    /// </summary>
    public static Action? DisplayLost { get; set; }

    public static int Run(DesktopOptions options, string dataFolder, LogFileSink log, AssetPaths paths, IReadOnlyList<IHostExtension> extensions)
    {
        // The host checks what it loads and says so in its own log; Raylib only speaks up for errors.
        NativeMemoryReturn.Apply();
        // The font's glyphs are rasterised while the window opens.
        var font = TextDrawer.Prepare(paths.Font, QuitDialogTexts.AllTexts);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Always-run: Raylib would otherwise block in its event poll while minimised, before the host could pause the game.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        var (placement, startKind) = WindowShell.PlacementFor(options, dataFolder);
        var icon = WindowShell.LoadIcon(paths.WindowIcon);
        // The first screen's pictures decode while the window opens, at the size it is expected to open with.
        var startPictures = StartPictures.Begin(paths, SceneChoice.SceneName(options, paths), placement.Height / ReferenceHeight, SceneChoice.HiddenWhenStarted);
        // The sound device opens while the window does, and so does the connection that counts the window's clicks.
        var openingAudio = RaylibAudioOutput.OpenInBackground();
        X11RawClicks.OpenAhead();
        // What the window is fitted to on a first or a remembered start.
        if (startKind != WindowStartKind.Given)
            MonitorArea.ReadWorkAreaAhead();
        StartTrace.Mark("init window");
        Raylib.InitWindow(placement.Width, placement.Height, DesktopIdentity.WindowTitle);
        StartTrace.Mark("window open");
        DisplayCheck.LetGo();
        if (!Raylib.IsWindowReady())
        {
            openingAudio.Finish().Dispose();
            throw new FatalException(
                $"The window could not be opened on the display \"{Environment.GetEnvironmentVariable("DISPLAY")}\". " + DisplayCheck.Remedy);
        }
        var build = new SessionBuild(options, dataFolder, log, paths, extensions, openingAudio, startPictures);
        TextDrawer? text = null;
        WindowShell? openedShell = null;
        try
        {
            // Watched from before the game starts, so a stop while it starts is one too.
            using var stops = ProcessStops.Watch();
            // A window that keeps the size it opened with has its game built on a worker thread while its first
            // frame is drawn: the engine, the extensions and the scene need the window's size, not the window.
            var shell = WindowShell.Open(placement, startKind, dataFolder, icon, keepsSize: build.StartAside);
            openedShell = shell;
            StartTrace.Mark("shell");
            DisplayLoss.Arm(line =>
            {
                log.Write(Engine.Logging.LogLevel.Error, line);
                // The last size the window had: nothing more can be asked of it.
                shell.Save();
                DisplayLost?.Invoke();
                log.Dispose();
            });
            // The loading screen is the first thing the window shows, while the rest of the start goes on.
            LoadingScreen.DrawSky();
            StartTrace.Mark("sky");
            if (options.ReportFirstFrame)
                Report(FirstFrameLine);
            // Escape is the game's back key, not a way to close the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            // Frames are paced by the host, which reads the window's events while it waits.
            Raylib.SetTargetFPS(0);
            // Mirrored sprites turn their quads over; they must still be drawn.
            Rlgl.DisableBackfaceCulling();
            // Uploaded after the first frame is shown (or by the first text drawn).
            text = font.Finish(uploadLater: true);
            // PUZZLEPALS_DRAW_WHOLE=1 draws every frame whole (the same pixels, for comparing the two ways).
            var renderer = new RaylibRenderer(text) { KeepsStillPicture = Environment.GetEnvironmentVariable(DrawWholeVariable) != "1" };
            if (renderer.KeepsWindowFrame)
                HostLog.Info(KeptFrameLine);
            build.BuildHere(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            StartTrace.Mark("session");
            var (audio, assets, context) = (build.Audio!, build.Assets!, build.Context!);
            RunFrames(context, renderer, assets, options, shell, new MusicControl(audio.Music, dataFolder), audio.AfterStop, stops);
            StartTrace.Mark("frames returned");
            DisplayLoss.Disarm();
            shell.Save();
            return 0;
        }
        finally
        {
            // A build aside that is still under way is done with what it made before that is let go.
            build.Settle();
            // The frames let go of the runtime; this is for a start that failed before them.
            build.Context?.Runtime.Detach();
            // When the process ends right after the run, the system takes the window down with it, and with the
            // window the textures in it: letting go of each one first (the font, the art) only delays the end.
            if (!WindowEndsWithProcess)
            {
                text?.Dispose();
                build.Assets?.Dispose();
            }
            // A start that failed before taking the device still closes it.
            (build.Audio ?? openingAudio.Finish()).Dispose();
            startPictures.Release();
            openedShell?.ForgetIcon();
            if (!WindowEndsWithProcess)
                Raylib.CloseWindow();
            StartTrace.Mark("host end");
        }
    }

    /// <summary>The log's line when frames are shown by copying the window's back buffer, which keeps the last frame.</summary>
    public const string KeptFrameLine = "The window's back buffer keeps the last frame: frames are shown by copying it, and only what changed is drawn again.";

    /// <summary>Set to 1, every frame is drawn whole rather than through the still picture (see <see cref="RaylibRenderer.KeepsStillPicture"/>).</summary>
    public const string DrawWholeVariable = "PUZZLEPALS_DRAW_WHOLE";

    private static void RunFrames(HostContext context, RaylibRenderer renderer, RaylibAssets assets, DesktopOptions options, WindowShell shell, MusicControl music, Action afterStop, ProcessStops stops)
    {
        using var device = new DeviceInput();
        var pacer = new FramePacer();
        var monitor = new MonitorLayer(context);
        // Read on a thread of their own and handed to the window library after a frame: a slow file never holds the window.
        var mappings = GamepadMappings.BeginLoading(context.DataFolder, Environment.GetEnvironmentVariable);
        if (options.ReportFocus)
        {
            (context.ScriptedInput ?? device.Sources).Focus.Report = HostLog.Info;
            (context.ScriptedInput ?? device.Sources).Hint.Report = HostLog.Info;
        }
        // The focus shown is that of the keys and pads the run is played with: the window's, or a scripted player's.
        var presenter = new WindowPresenter(renderer, assets, monitor, options, device, pacer, context.ScriptedInput ?? device.Sources)
        {
            AfterFirstFrame = () =>
            {
                shell.ShowIcon();
                // The collection after the scene's build, left until the first frame was shown.
                context.Runtime.CompactHeapIfDue();
            },
        };
        var input = new WindowFrameInput(context, shell, device, pacer, monitor, music) { Mappings = mappings, Stops = stops, AfterStop = afterStop };
        HostLoop.Run(context, input, presenter, presenter.LogDrawAllocations);
    }

    /// <summary>Writes a line of --report-first-frame at once.</summary>
    internal static void Report(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
