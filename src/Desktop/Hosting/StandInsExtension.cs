using Desktop.Cli;
using Desktop.StandIns;
using Desktop.StandIns.Analytics;

namespace Desktop.Hosting;

/// <summary>Installs the desktop stand-ins of the phone's ad SDK, analytics SDK and native plug-ins.</summary>
public sealed class StandInsExtension : IHostExtension
{
    public void Install(HostContext context)
    {
        DesktopPlatform.Install(
            context.Runtime,
            context.Options.Ads,
            context.Options.Seed ?? Environment.TickCount,
            context.Options.Platform == TargetPlatform.IOS,
            new JsonlAnalyticsSink(context.DataFolder),
            context.Headless);
    }
}
