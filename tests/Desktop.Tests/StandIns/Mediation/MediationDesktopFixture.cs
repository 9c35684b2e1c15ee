using System.Numerics;
using Desktop.StandIns;
using Desktop.StandIns.JavaBridge;
using Desktop.StandIns.Mediation;
using Desktop.StandIns.Support;
using Engine.Application;
using Engine.Gui;
using Engine.Hosting;
using Engine.Logging;
using Game.Ads;
using Game.Mediation;
using Game.Platform;
using Harness;

namespace Desktop.Tests.StandIns.Mediation;

/// <summary>
/// A headless run wired as the desktop program wires the mediation path: for Android the desktop Java bridge
/// with the support and mediation plug-ins, for iOS the native iOS stand-in, and the real console scene file.
/// </summary>
internal sealed class MediationDesktopFixture : IDisposable
{
    public MediationDesktopFixture(BuildPlatformKind platform = BuildPlatformKind.Android, AdFillPlan fill = AdFillPlan.Fill,
        bool javaBridge = true, Func<string, string>? editScene = null, int width = 1280, int height = 720)
    {
        Host = HeadlessGame.NewHost(new HeadlessOptions
        {
            PackageId = "com.puzzlepals.kids", Language = SystemLanguage.French, Seed = 4, WindowWidth = width, WindowHeight = height,
        });
        BuildPlatform.Current = platform;
        if (platform == BuildPlatformKind.iOS)
        {
            Native = new DesktopIosMediation(Host.Runtime);
        }
        else if (javaBridge)
        {
            Java = new DesktopJavaBridge();
            _ = new DesktopSupportPlugin(Host.Runtime, Java);
            Plugin = new DesktopMediationPlugin(Host.Runtime, Java, fill, seed: 4);
            JavaBridge.Current = Java;
        }
        var scene = Repository.ReadScene("mediation");
        // Without an editor, or with one that returns null, the scene text is loaded as read.
        Host.AddDocument("mediation", editScene?.Invoke(scene) ?? scene);
        Host.LoadScene("mediation");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public DesktopJavaBridge? Java { get; }

    public DesktopMediationPlugin? Plugin { get; }

    public DesktopIosMediation? Native { get; }

    public MediationConsole Console => Engine.Core.Objects.Find("MediationConsole")!.GetComponent<MediationConsole>()!;

    public IReadOnlyList<(LogLevel Level, string Text)> Log => Host.Log.Entries;

    public IEnumerable<string> Lines => Log.Select(e => e.Text);

    public int Count(string line) => Lines.Count(l => l == line);

    public void Press(string button) => Host.Tap(MediationConsole.ButtonCentre(button));

    public void Tap(Vector2 at) => Host.Tap(at);

    /// <summary>
    /// Searches the whole log, so a line written before the call succeeds at once. To wait for a
    /// repeat, step until Count reaches the wanted number.
    /// </summary>
    public bool WaitFor(string line, float seconds = 5f) => Host.StepUntil(() => Lines.Contains(line), seconds);

    /// <summary>Presses "Init" and waits until the plug-in is configured and the banner has loaded.</summary>
    public void Start()
    {
        // Suits an Android run with AdFillPlan.Fill and AdMob switched on, because the awaited
        // line names that network and its top tier.
        Press("Init");
        Assert.True(WaitFor("_NotifierBanner___OnLoaded____ADMOB____HIGH"), string.Join("\n", Lines));
    }

    /// <summary>
    /// Takes the last overlay of the type that is still open, or null when there is none.
    /// </summary>
    public T? Top<T>()
        where T : Overlay => Host.Runtime.Overlays.OfType<T>().LastOrDefault(o => !o.IsClosed);

    public void Dispose() => Host.Dispose();
}
