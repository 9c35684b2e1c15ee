/*
 * Runs the program in-process with test extensions to pin when a host extension is called and what
 * it can change. The constructor writes a tiny asset folder with two scenes and one template file.
 * Probe records what Install sees and how often its hooks run, while TouchDriver switches the
 * scene and feeds touches that the TouchWatcher component in that scene writes down. The results
 * come back through the probe's properties and the static list TouchWatcher.Seen.
 */
using Desktop.Assets;
using Desktop.Hosting;
using Desktop.StandIns;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.Scenes;

namespace Desktop.Tests.Hosting;

/// <summary>Extensions are installed after the runtime and templates exist and before the scene; hooks run per frame.</summary>
[Collection("process")]
public sealed class HostExtensionTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly TempFolder _data = new();
    private readonly AssetPaths _paths;

    public HostExtensionTests()
    {
        _paths = new AssetPaths(_root.Path);
        Directory.CreateDirectory(_paths.Scenes);
        File.WriteAllText(Path.Combine(_paths.Scenes, "demo.json"), """{ "objects": [ { "name": "Plain" } ] }""");
        File.WriteAllText(Path.Combine(_paths.Scenes, "other.json"), """{ "objects": [ { "name": "Watcher", "components": [ { "type": "TouchWatcher" } ] } ] }""");
        // Probe looks this template up during Install, which shows that templates are loaded by
        // then.
        File.WriteAllText(Path.Combine(_paths.Scenes, "shop_templates.json"), """{ "templates": [ { "name": "_Shop" } ] }""");
    }

    public void Dispose()
    {
        _root.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void An_extension_sees_the_templates_before_the_scene_and_its_hooks_run_before_every_step()
    {
        var probe = new Probe();

        var result = InProcessRun.Run(_paths, ["--headless", "--frames", "4", "--seed", "9", "--ads", "nofill", "--data-dir", _data.Path], probe);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Null(probe.SceneAtInstall);
        Assert.True(probe.TemplateAtInstall);
        Assert.True(probe.Headless);
        Assert.Equal(AdFillPlan.NoFill, probe.Ads);
        Assert.Equal(Path.GetFullPath(_data.Path), probe.DataFolder);
        // The hook runs before the step, so the first call sees a frame count of 0 and four frames
        // give 0 to 3.
        Assert.Equal([0L, 1L, 2L, 3L], probe.FramesBeforeStep);
        Assert.Equal(1, probe.Exits);
    }

    [Fact]
    public void An_extension_may_change_the_scene_and_drive_the_input()
    {
        // The list is static and outlives a run, so it is emptied before this one.
        TouchWatcher.Seen.Clear();
        var driver = new TouchDriver();

        var result = InProcessRun.Run(_paths, ["--headless", "--frames", "3", "--data-dir", _data.Path], driver);

        Assert.True(result.ExitCode == 0, result.ToString());
        // On frame 0 both TouchDown and TouchHeld are set and "down" is reported first. The driver
        // leaves the flags alone on frame 1, yet "held" is expected, so TouchDown must last one
        // frame only. Frame 2 lifts the finger.
        Assert.Equal(["down at (12, 34)", "held at (12, 34)", "up at (12, 34)"], TouchWatcher.Seen);
    }

    private sealed class Probe : TestExtension
    {
        /// <summary>
        /// Starts as a text, not null, so that the test's null check proves both that Install ran
        /// and that no scene was loaded at that point.
        /// </summary>
        public string? SceneAtInstall { get; private set; } = "not installed";

        public bool TemplateAtInstall { get; private set; }

        public bool Headless { get; private set; }

        public AdFillPlan Ads { get; private set; }

        public string? DataFolder { get; private set; }

        public List<long> FramesBeforeStep { get; } = [];

        public int Exits { get; private set; }

        public override void Install(HostContext context)
        {
            SceneAtInstall = context.Runtime.SceneName;
            TemplateAtInstall = context.Runtime.Templates.Find("_Shop") is not null;
            Headless = context.Headless;
            Ads = context.Options.Ads;
            DataFolder = context.DataFolder;
            BeforeEachStep(runtime => FramesBeforeStep.Add(runtime.FrameCount));
            AtRunEnd(() => Exits++);
        }
    }

    private sealed class TouchDriver : TestExtension
    {
        public override void Install(HostContext context)
        {
            // The scene file names TouchWatcher by its type name, so this assembly has to be
            // registered before the scene loads; Install comes early enough.
            ComponentTypes.Register(typeof(TouchWatcher).Assembly);
            // Replaces the scene the run would have opened; the host reads the name after Install.
            context.SceneName = "other";
            BeforeEachStep(runtime =>
            {
                var input = context.Input;
                input.TouchPosition = new System.Numerics.Vector2(12, 34);
                switch (runtime.FrameCount)
                {
                    case 0:
                        input.TouchDown = input.TouchHeld = true;
                        break;
                    case 2:
                        // Held has to be cleared by hand, as it otherwise stays set from frame 0.
                        input.TouchHeld = false;
                        input.TouchUp = true;
                        break;
                }
            });
        }
    }
}

/// <summary>Writes down the touch the scene sees each frame.</summary>
public sealed class TouchWatcher : Component
{
    /// <summary>
    /// Static because the scene loader creates the component, so the test holds no instance to ask.
    /// </summary>
    public static List<string> Seen { get; } = [];

    protected override void Update()
    {
        var p = Engine.Input.Input.TouchPosition;
        // The order matters: down and held are both true on the first frame, and testing held
        // first would hide the press.
        string state = Engine.Input.Input.TouchDown ? "down" : Engine.Input.Input.TouchUp ? "up" : Engine.Input.Input.TouchHeld ? "held" : "none";
        Seen.Add($"{state} at ({p.X}, {p.Y})");
    }
}
