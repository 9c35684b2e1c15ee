using System.Diagnostics;
using System.Text;
using Desktop.StandIns.Support;
using Engine;
using Engine.Application;
using Engine.Logging;
using Desktop.Files;

namespace Desktop.StandIns.Urls;

/// <summary>
/// Opens addresses on the desktop. http and https go to the default browser: the system's handler program
/// (xdg-open on Linux, /usr/bin/open on macOS, explorer on Windows), started by its absolute path without a
/// shell, the address handed over as one argument. The handler is looked for on PATH only, in folders given as
/// absolute paths, never in the current folder or beside the program, where anyone may have put a program of that
/// name. Store links (market://, itms-apps://) have no handler on a desktop: logged and shown as a toast. Anything
/// else is logged and not opened. When the browser cannot be started, or its handler says it failed, the player
/// sees a toast too. In headless runs and in playbacks (headless or in a window) no program is ever started: the
/// address it would have opened is logged. What the browser did is the desktop's, not the run's: those lines are the
/// host's (<see cref="HostLog"/>), so a run recorded in a window plays back the same with no window.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>How long a handler may take to say whether it opened the address.</summary>
    private static readonly TimeSpan HandlerAnswerTime = TimeSpan.FromSeconds(30);

    private readonly Func<ProcessStartInfo, bool>? _start;
    private readonly Func<string, string?> _environment;

    /// <param name="headless">Only log "would open" lines, never start a program.</param>
    /// <param name="start">Starts the handler program; by default it is started and its exit status is watched.</param>
    /// <param name="environment">Where PATH is read; by default the process environment.</param>
    /// <param name="playback">A replay plays: taps on a link are the recording's, and open nothing.</param>
    public DesktopUrlOpener(bool headless, Func<ProcessStartInfo, bool>? start = null, Func<string, string?>? environment = null, bool playback = false)
    {
        Headless = headless;
        Playback = playback;
        _start = start;
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    public bool Headless { get; }

    public bool Playback { get; }

    public void Open(string url)
    {
        url ??= "";
        var shown = Printable(url);
        if (url.StartsWith("market://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("itms-apps://", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning("No handler for store links on a desktop: " + shown);
            Toast("Store link (opens on a phone): " + shown);
            return;
        }
        if (!IsWebAddress(url))
        {
            Log.Warning("Not opening an address that is neither http nor https: " + shown);
            return;
        }
        if (Playback)
        {
            HostLog.Info("A playback opens no address; it would have opened " + shown);
            return;
        }
        if (Headless)
        {
            HostLog.Info("would open " + shown);
            return;
        }
        var info = HandlerFor(url, _environment);
        if (info is null)
        {
            HostLog.Warning("No browser handler on this system for " + shown);
            Toast(CannotOpen(shown));
            return;
        }
        try
        {
            if (_start is not null ? _start(info) : StartAndWatch(info, shown))
            {
                HostLog.Info("Opened " + shown + " in the browser");
                return;
            }
            HostLog.Warning("The browser could not be started for " + shown);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            HostLog.Warning("The browser could not be started for " + shown + ": " + ex.Message);
        }
        Toast(CannotOpen(shown));
    }

    /// <summary>An absolute http or https address with a host and no blanks or control characters.</summary>
    public static bool IsWebAddress(string url)
    {
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
                return false;
        }
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }

    /// <summary>The handler of <see cref="HandlerFor(string, Func{string, string?})"/> found with this process's PATH.</summary>
    public static ProcessStartInfo? HandlerFor(string url) => HandlerFor(url, Environment.GetEnvironmentVariable);

    /// <summary>
    /// The program that opens a web address here, by its absolute path, with the address as its single argument;
    /// never a shell. Null when the system has none.
    /// </summary>
    public static ProcessStartInfo? HandlerFor(string url, Func<string, string?> environment)
    {
        string? program = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? FindOnPath("xdg-open", environment("PATH"))
            : OperatingSystem.IsMacOS() ? Existing("/usr/bin/open")
            : OperatingSystem.IsWindows() ? Existing(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "explorer.exe"))
            : null;
        if (program is null)
            return null;
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    /// <summary>The first <paramref name="name"/> in the absolute folders of <paramref name="path"/>; relative entries (".", "", "bin") are skipped.</summary>
    public static string? FindOnPath(string name, string? path)
    {
        foreach (var folder in (path ?? "").Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(folder))
                continue;
            if (Existing(Path.Combine(folder, name)) is string found)
                return found;
        }
        return null;
    }

    private static string? Existing(string file) => File.Exists(file) ? file : null;

    private static string CannotOpen(string shown) => "The browser could not be opened for " + shown;

    private static void Toast(string message)
    {
        if (EngineRuntime.Current is EngineRuntime runtime)
            ToastOverlay.Show(runtime, message, ToastOverlay.LongSeconds);
    }

    // xdg-open and its kin start the browser and then end, with a failure status when no browser could be started:
    // that answer is waited for off the main thread and shown to the player like a failed start.
    private static bool StartAndWatch(ProcessStartInfo info, string shown)
    {
        var process = Process.Start(info);
        if (process is null)
            return false;
        var runtime = EngineRuntime.Current;
        _ = Task.Run(async () =>
        {
            using (process)
            {
                using var timeout = new CancellationTokenSource(HandlerAnswerTime);
                try
                {
                    await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    // Still running: a handler that stays up (a browser started in its place) has done its job.
                    return;
                }
                if (process.ExitCode == 0 || runtime is null)
                    return;
                int status = process.ExitCode;
                runtime.MainThread.Post(() =>
                {
                    HostLog.Warning($"The browser could not be opened for {shown}: \"{Path.GetFileName(info.FileName)}\" ended with status {status}");
                    ToastOverlay.Show(runtime, CannotOpen(shown), ToastOverlay.LongSeconds);
                });
            }
        });
        return true;
    }

    // A logged address stays on one line whatever it holds.
    private static string Printable(string url)
    {
        var sb = new StringBuilder(url.Length);
        foreach (char c in url)
        {
            if (char.IsControl(c))
                sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.ToString();
    }
}
