using Desktop.Cli;
using Desktop.StandIns;
using Desktop.StandIns.Analytics;

namespace Desktop.Hosting;

/// <summary>Installs the desktop stand-ins of the phone's ad SDK, analytics SDK and native plug-ins.</summary>
public sealed class StandInsExtension : IHostExtension
{
    public void Install(HostContext context)
    {
        string plan = context.Options.Ads switch
        {
            AdFillPlan.NoFill => "nofill",
            AdFillPlan.Offline => "offline",
            AdFillPlan.Flaky => "flaky",
            _ => "fill",
        };
#pragma warning disable RS0030 // without --seed the stand-ins' draws are meant to differ from run to run, as the engine's do
        DesktopPlatform.Install(
            context.Runtime,
            plan,
            context.Options.Seed ?? Environment.TickCount,
            context.Options.Platform == TargetPlatform.IOS,
            new JsonlAnalyticsSink(context.DataFolder),
            context.Headless);
#pragma warning restore RS0030
    }
}
