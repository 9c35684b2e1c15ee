using Desktop.Assets;
using Desktop.Hosting;
using Engine.Hosting;
using Desktop.Startup;

namespace Desktop.Tests.Support;

/// <summary>Runs the program inside the test process (headless), with its own asset folder and captured output.</summary>
public static class InProcessRun
{
    public static ProcessResult Run(AssetPaths paths, IReadOnlyList<string> args, params IHostExtension[] extensions)
    {
        HeadlessHost.ResetProcessState(typeof(Engine.EngineRuntime).Assembly, typeof(Game.C_Enums).Assembly);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = DesktopApp.Run(args, extensions, paths, stdout, stderr, _ => null);
        return new ProcessResult(code, stdout.ToString(), stderr.ToString());
    }
}
