using System.Diagnostics;
using Desktop.Assets;
using Desktop.Hosting;
using Engine;
using Engine.Hosting;
using Desktop.Startup;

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

    /// <summary>
    /// The desktop program as a child process (headless, no display), with <paramref name="environment"/> added to its
    /// environment; <paramref name="asNobody"/> runs it as the unprivileged user "nobody" (for a test run by root, to
    /// whom every file opens).
    /// </summary>
    public static (int Code, string Stdout, string Stderr) RunChild(IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null, bool asNobody = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is string host && System.IO.File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo(asNobody ? "setpriv" : dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (asNobody)
        {
            foreach (var a in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", dotnet])
                info.ArgumentList.Add(a);
            info.Environment["HOME"] = System.IO.Path.GetTempPath();
            info.Environment["DOTNET_CLI_HOME"] = System.IO.Path.GetTempPath();
        }
        info.ArgumentList.Add(typeof(DesktopApp).Assembly.Location);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end: " + string.Join(' ', args));
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>True when this process may open any file whatever its mode says (root on Unix).</summary>
    public static bool MayOpenAnything => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    /// <summary>Whether the program can be run as "nobody" here (root, with setpriv).</summary>
    public static bool CanRunAsNobody => MayOpenAnything && System.IO.File.Exists("/usr/bin/setpriv");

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
