using System.Diagnostics;

namespace Desktop.Tests.Support;

/// <summary>What a run of the program printed and returned.</summary>
public sealed record ProcessResult(int ExitCode, string Stdout, string Stderr)
{
    public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>Starts the built program (Desktop.dll beside the tests) as a child process.</summary>
public static class DesktopProcess
{
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Desktop.dll");

    public static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is string host && File.Exists(host) ? host : "dotnet";

    /// <summary>The start of a run of the program; <paramref name="withoutDisplay"/> removes DISPLAY and WAYLAND_DISPLAY.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool withoutDisplay = false, bool underVirtualScreen = false, string? screen = null)
    {
        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (underVirtualScreen)
        {
            start.FileName = VirtualScreen.XvfbRun!;
            foreach (var a in screen is null ? VirtualScreen.XvfbArguments : ["-a", "-s", $"-screen 0 {screen}x24"])
                start.ArgumentList.Add(a);
            start.ArgumentList.Add(DotnetHost);
        }
        else
        {
            start.FileName = DotnetHost;
        }
        start.ArgumentList.Add(ProgramDll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        return start;
    }

    public static ProcessResult Run(IEnumerable<string> args, bool withoutDisplay = false, bool underVirtualScreen = false, int timeoutSeconds = 120, string? screen = null)
    {
        using var process = Process.Start(StartInfo(args, withoutDisplay, underVirtualScreen, screen))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        return new ProcessResult(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs the program in a window: on the display if there is one, else under xvfb-run.</summary>
    public static ProcessResult RunInWindow(IEnumerable<string> args) =>
        Run(args, underVirtualScreen: !VirtualScreen.HasDisplay);

    /// <summary>Runs the program in a window on a virtual screen of its own of <paramref name="screen"/> pixels ("2560x1440").</summary>
    public static ProcessResult RunOnScreen(string screen, IEnumerable<string> args, int timeoutSeconds = 300) =>
        Run(args, underVirtualScreen: true, timeoutSeconds: timeoutSeconds, screen: screen);
}
