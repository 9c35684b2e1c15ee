using System.Diagnostics;
using Desktop.Assets;
using Desktop.Hosting;
using Engine;
using Engine.Hosting;

namespace Reliability.Tests;

/// <summary>A fresh folder for one test, and runs of the desktop program in this process.</summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "reliability-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The desktop program in this process, headless, with every extension it ships with.</summary>
    public static (int Code, string Stdout, string Stderr) RunProgram(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(Game.C_Enums).Assembly);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = DesktopApp.Run(args, InstalledExtensions.All, AssetPaths.BesideProgram, stdout, stderr, environment ?? (_ => null));
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Makes a FIFO (named pipe) at <paramref name="path"/>; false where there are none.</summary>
    public static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows())
            return false;
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
