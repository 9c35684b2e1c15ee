using System.Numerics;
using Desktop.StandIns;
using Desktop.StandIns.JavaBridge;
using Desktop.StandIns.Support;
using Desktop.StandIns.TestAds;
using Engine.Application;
using Engine.Hosting;
using Engine.Logging;
using Game.Ads;
using Game.Platform;
using Harness;

namespace Desktop.Tests.StandIns;

/// <summary>
/// A headless run wired as the desktop program wires the advertising layer: the desktop Java bridge with the
/// support plug-in, the test-ads SDK and an analytics recorder (or a given sink), with the game's real scene
/// files. Nothing of the layer exists until something reads <see cref="QuarnManager.getInstance"/>.
/// </summary>
internal sealed class FrontDesktopFixture : IDisposable
{
    public FrontDesktopFixture(bool reward = true, SystemLanguage language = SystemLanguage.English, int width = 1280, int height = 720,
        IAnalyticsSdk? analytics = null, AdFillPlan fillPlan = AdFillPlan.NoFill)
    {
        Host = HeadlessGame.NewHost(new HeadlessOptions { WindowWidth = width, WindowHeight = height, Language = language, Seed = 5 });
        Java = new DesktopJavaBridge();
        Support = new DesktopSupportPlugin(Host.Runtime, Java);
        JavaBridge.Current = Java;
        MobileAds.Current = new TestAdsSdk(Host.Runtime, fillPlan, 5);
        AnalyticsSdk.Current = analytics ?? Analytics;

        var templates = Repository.ReadScene("ads_templates");
        if (!reward)
            templates = templates.Replace("\"m_isUseReward\": true", "\"m_isUseReward\": false", StringComparison.Ordinal);
        Host.AddDocument("ads_templates", templates);
        Host.AddDocument("console", Repository.ReadScene("console"));
        Host.LoadTemplates("ads_templates");
    }

    public HeadlessHost Host { get; }

    public DesktopJavaBridge Java { get; }

    public DesktopSupportPlugin Support { get; }

    public AnalyticsRecorder Analytics { get; } = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Log => Host.Log.Entries;

    public IEnumerable<string> Errors => Log.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    public T? Top<T>()
        where T : class => Host.Runtime.Overlays.OfType<T>().LastOrDefault(o => !((Engine.Gui.Overlay)(object)o).IsClosed);

    /// <summary>A press of a dialog button: down, a frame, up, a frame, then the frame that delivers the answer.</summary>
    public void Press(DialogOverlay dialog, int button)
    {
        var r = dialog.ButtonRect(button);
        Host.Tap(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
