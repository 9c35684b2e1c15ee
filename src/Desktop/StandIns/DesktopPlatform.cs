using Desktop.StandIns.JavaBridge;
using Desktop.StandIns.Mediation;
using Desktop.StandIns.Support;
using Desktop.StandIns.TestAds;
using Engine;
using Game.Ads;
using Game.Platform;

namespace Desktop.StandIns;

/// <summary>
/// What a phone has and a desktop lacks, installed for one run: the Java bridge with the support plug-in,
/// the test-ads SDK with its fill plan, the analytics sink and the platform variant.
/// </summary>
public sealed class DesktopPlatform
{
    private DesktopPlatform(DesktopJavaBridge java, DesktopSupportPlugin support, TestAdsSdk ads, IAnalyticsSdk analytics, DesktopMediationPlugin mediation)
    {
        Mediation = mediation;
        Java = java;
        Support = support;
        Ads = ads;
        Analytics = analytics;
    }

    public DesktopJavaBridge Java { get; }

    public DesktopSupportPlugin Support { get; }

    public TestAdsSdk Ads { get; }

    public IAnalyticsSdk Analytics { get; }

    /// <summary>The mediation plug-in; it waits until the mediation path starts it.</summary>
    public DesktopMediationPlugin Mediation { get; }

    /// <param name="headless">No window: the iOS stand-in then shows no panel.</param>
    public static DesktopPlatform Install(EngineRuntime runtime, AdFillPlan fillPlan, int seed, bool ios, IAnalyticsSdk analytics, bool headless = true)
    {
        var java = new DesktopJavaBridge();
        var support = new DesktopSupportPlugin(runtime, java);
        var ads = new TestAdsSdk(runtime, fillPlan, seed);
        // The mediation path is only started by QManager.Init (its console); the plug-ins wait until then.
        var mediation = new DesktopMediationPlugin(runtime, java, fillPlan, seed);
        if (ios)
            _ = new DesktopIosMediation(runtime, showPanel: !headless);
        Game.Platform.JavaBridge.Current = java;
        MobileAds.Current = ads;
        AnalyticsSdk.Current = analytics;
        BuildPlatform.Current = ios ? BuildPlatformKind.iOS : BuildPlatformKind.Android;
        return new DesktopPlatform(java, support, ads, analytics, mediation);
    }
}
