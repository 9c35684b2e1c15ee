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
        context.StandIns = DesktopPlatform.Install(
            context.Runtime,
            plan,
            context.Options.Seed ?? context.Options.RunSeed ?? Environment.TickCount,
            context.Options.Platform == TargetPlatform.IOS,
            new JsonlAnalyticsSink(context.DataFolder),
            context.Headless);
    }
}
