using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// The X server the window figures are measured on. A desktop's server always has other clients (the window
/// manager, the panel), so it never resets between two programs; an Xvfb started as <c>xvfb-run</c> starts it
/// resets itself each time its last client leaves, and the next program's connection then waits for the reset,
/// which flatters whichever program is measured second. So the benchmark starts its own <c>Xvfb -noreset</c> when
/// there is no display, and holds a connection of its own to whatever server it runs on for the whole run.
/// </summary>
public static partial class XServer
{
    private const int FirstDisplay = 240;
    private const int Terminate = 15;

    /// <summary>
    /// Runs this benchmark again with <paramref name="args"/> on a new <c>Xvfb -noreset</c> (3840x2160, 24 bits, room for
    /// the big-window rows) and
    /// gives its exit status; the server is stopped afterwards.
    /// </summary>
    public static int RunUnderOwnServer(string[] args)
    {
        Process? server = null;
        string display = "";
        try
        {
            (server, display) = StartNoReset();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("No display and no Xvfb: install Xvfb (apt-get install xvfb) or run with a DISPLAY.");
            return 1;
        }
        if (server is null)
        {
            Console.Error.WriteLine("Xvfb did not start on any free display number.");
            return 1;
        }
        try
        {
            Console.Error.WriteLine($"Measuring on Xvfb {display} (-noreset, 3840x2160x24).");
            var (program, prefix) = Child.Self();
            var info = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var a in prefix.Concat(args))
                info.ArgumentList.Add(a);
            info.Environment["DISPLAY"] = display;
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        finally
        {
            Stop(server);
        }
    }

    // Asked to end (SIGTERM), the server removes its lock file and socket; killed, it would leave them behind.
    private static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            _ = Kill(server.Id, Terminate);
            if (!server.WaitForExit(5000))
                server.Kill();
            server.WaitForExit();
        }
        server.Dispose();
    }

    // A display number no other server holds (its lock file and socket are absent), tried until one starts.
    private static (Process? Server, string Display) StartNoReset()
    {
        for (int n = FirstDisplay; n < FirstDisplay + 40; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            string display = ":" + n.ToString(CultureInfo.InvariantCulture);
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { display, "-noreset", "-nolisten", "tcp", "-screen", "0", "3840x2160x24" })
                info.ArgumentList.Add(a);
            var server = Process.Start(info)!;
            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var waited = Stopwatch.StartNew();
            while (!server.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                nint x = XOpenDisplay(display);
                if (x != 0)
                {
                    _ = XCloseDisplay(x);
                    return (server, display);
                }
                Thread.Sleep(20);
            }
            Stop(server);
        }
        return (null, "");
    }

    /// <summary>
    /// A connection to the display held until disposed, so the server never loses its last client between two
    /// measured programs (and never resets, whether it was started with <c>-noreset</c> or not).
    /// </summary>
    public static IDisposable Hold(string display)
    {
        nint x = XOpenDisplay(display);
        if (x == 0)
            throw new InvalidOperationException($"The X display \"{display}\" cannot be opened.");
        return new Held(x);
    }

    private sealed class Held(nint display) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            if (_display != 0)
                _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
