using Desktop.Assets;
using Desktop.Audio;
using Desktop.Cli;
using Desktop.Files;
using Desktop.Tests.Support;
using Desktop.Window;
using Engine;
using Engine.Hosting;
using Engine.Scenes;

namespace Desktop.Tests.Window;

/// <summary>
/// The game built on a worker thread beside the window's first frame is the game the window's thread then runs, and a
/// build that fails there says so as a build on the window's thread does.
/// </summary>
[Collection("process")]
public sealed class SessionBuildTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly TempFolder _root = new();
    private readonly List<LogFileSink> _logs = [];

    public SessionBuildTests() => HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(Game.C_Enums).Assembly);

    public void Dispose()
    {
        EngineRuntime.Current?.Detach();
        foreach (var log in _logs)
            log.Dispose();
        _root.Dispose();
        _data.Dispose();
    }

    // A build of the demo scene (or of the scene of paths) for a window of 960x540, with no sound device.
    private SessionBuild Build(AssetPaths paths, string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var options = OptionParser.Parse(["--scene", "demo", "--frames", "1", "--data-dir", dataFolder]).Options!;
        var log = LogFileSink.Open(dataFolder, echo: null);
        _logs.Add(log);
        var silent = new RaylibAudioOutput.PendingDevice(Task.FromResult(false));
        return new SessionBuild(options, dataFolder, log, paths, [], silent, StartPictures.None);
    }

    private static void OnAnotherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void The_game_built_aside_is_the_one_this_thread_then_runs_as_its_main_thread()
    {
        var build = Build(AssetPaths.BesideProgram, _data.Path);

        build.StartAside(960, 540);
        build.Take();

        var runtime = build.Context!.Runtime;
        Assert.Same(runtime, EngineRuntime.Current);
        Assert.Equal("demo", runtime.SceneName);
        Assert.Equal((960, 540), (runtime.WindowWidth, runtime.WindowHeight));
        Assert.True(runtime.MainThread.IsMainThread);
        bool mainElsewhere = true;
        int ranOn = 0;
        // Work from another thread waits for a frame of this one, and runs here.
        OnAnotherThread(() =>
        {
            mainElsewhere = runtime.MainThread.IsMainThread;
            runtime.MainThread.RunOrPost(() => ranOn = Environment.CurrentManagedThreadId);
        });
        Assert.False(mainElsewhere);
        Assert.Equal(0, ranOn);
        runtime.Step(1f / 60f, build.Context.Input);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.NotNull(build.Audio);
        Assert.NotNull(build.Assets);
    }

    [Fact]
    public void A_scene_that_does_not_load_aside_fails_at_the_take_with_the_line_a_build_here_gives()
    {
        var paths = new AssetPaths(_root.Path);
        Directory.CreateDirectory(paths.Scenes);
        Directory.CreateDirectory(paths.Baked);
        File.WriteAllText(Path.Combine(paths.Baked, ArtManifest.FileName), ArtManifest.Header + "\n");
        File.WriteAllText(Path.Combine(paths.Scenes, "demo.json"), """{ "objects": [ { "name": "Menu", "components": [ { "type": "NoSuchComponent" } ] } ] }""");

        var aside = Build(paths, _data.File("aside"));
        aside.StartAside(960, 540);
        var thrownAside = Assert.Throws<SceneLoadException>(aside.Take);
        aside.Settle();
        EngineRuntime.Current?.Detach();

        var here = Build(paths, _data.File("here"));
        var thrownHere = Assert.Throws<SceneLoadException>(() => here.BuildHere(960, 540));

        Assert.Equal(thrownHere.Message, thrownAside.Message);
        Assert.Contains("unknown component \"NoSuchComponent\"", thrownAside.Message, StringComparison.Ordinal);
        // What the failed build made is there to be let go.
        Assert.NotNull(aside.Audio);
        Assert.NotNull(aside.Assets);
    }
}
