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
        info.ArgumentList.Add(asNobody ? ProgramForNobody.Value ?? throw new InvalidOperationException("the program cannot be run as nobody here") : typeof(DesktopApp).Assembly.Location);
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

    /// <summary>
    /// Whether the program can be run as "nobody" here: root, with setpriv, and a runtime that user can reach (the
    /// program itself is copied where it can, see <see cref="ProgramForNobody"/>).
    /// </summary>
    public static bool CanRunAsNobody => MayOpenAnything && System.IO.File.Exists("/usr/bin/setpriv") && ProgramForNobody.Value is not null;

    /// <summary>
    /// The program as "nobody" can start it: the build itself, or, when a folder above it is closed to other users (a
    /// clone inside a private home or temporary folder), a copy of the build in the shared temporary folder, removed
    /// when the tests end. Null when the runtime itself is out of that user's reach.
    /// </summary>
    private static readonly Lazy<string?> ProgramForNobody = new(() =>
    {
        if (OperatingSystem.IsWindows())
            return null;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is string host && System.IO.File.Exists(host) ? host : "/usr/bin/dotnet";
        var runtime = new FileInfo(dotnet).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? dotnet;
        if (!OthersCanReach(System.IO.Path.GetDirectoryName(runtime)!))
        {
            Console.Error.WriteLine($"The tests that run the program as nobody are skipped: the runtime \"{runtime}\" is in a folder closed to other users.");
            return null;
        }
        var build = System.IO.Path.GetDirectoryName(typeof(DesktopApp).Assembly.Location)!;
        if (OthersCanReach(build))
            return typeof(DesktopApp).Assembly.Location;
        var copy = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "reliability-tests-program-" + Guid.NewGuid().ToString("N"));
        CopyReadable(build, copy);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(copy, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return System.IO.Path.Combine(copy, System.IO.Path.GetFileName(typeof(DesktopApp).Assembly.Location));
    });

    private static bool OthersCanReach(string folder)
    {
        for (var dir = new DirectoryInfo(folder); dir is not null; dir = dir.Parent)
        {
            if (!dir.UnixFileMode.HasFlag(UnixFileMode.OtherExecute))
                return false;
        }
        return true;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void CopyReadable(string from, string to)
    {
        Directory.CreateDirectory(to);
        System.IO.File.SetUnixFileMode(to, (UnixFileMode)0b111_101_101);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            var target = System.IO.Path.Combine(to, System.IO.Path.GetFileName(file));
            System.IO.File.Copy(file, target);
            System.IO.File.SetUnixFileMode(target, (UnixFileMode)0b110_100_100);
        }
        foreach (var folder in Directory.EnumerateDirectories(from))
            CopyReadable(folder, System.IO.Path.Combine(to, System.IO.Path.GetFileName(folder)));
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
