using Desktop.Cli;
using Desktop.StandIns;
using Desktop.StandIns.Analytics;

namespace Desktop.Hosting;

/// <summary>Installs the desktop stand-ins of the phone's ad SDK, analytics SDK and native plug-ins.</summary>
public sealed class StandInsExtension : IHostExtension
{
    public void Install(HostContext context)
    {
#pragma warning disable RS0030 // without --seed the stand-ins' draws are meant to differ from run to run, as the engine's do
        // The first seed present wins: Seed 7 with RunSeed 9 gives 7, and the tick count serves
        // only when both are null.
        context.StandIns = DesktopPlatform.Install(
            context.Runtime,
            context.Options.Ads,
            context.Options.Seed ?? context.Options.RunSeed ?? Environment.TickCount,
            context.Options.Platform == TargetPlatform.IOS,
            new JsonlAnalyticsSink(context.DataFolder),
            context.Headless);
#pragma warning restore RS0030
    }
}
