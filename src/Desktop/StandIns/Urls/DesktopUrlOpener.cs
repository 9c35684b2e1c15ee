using System.Diagnostics;
using System.Text;
using Desktop.StandIns.Support;
using Engine;
using Engine.Application;
using Engine.Logging;

namespace Desktop.StandIns.Urls;

/// <summary>
/// Opens addresses on the desktop. http and https go to the default browser, the address handed over as one
/// argument of a program started without a shell (xdg-open on Linux, open on macOS, explorer on Windows).
/// Store links (market://, itms-apps://) have no handler on a desktop: logged and shown as a toast.
/// Anything else is logged and not opened. In headless runs no program is ever started.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="headless">Only log "would open" lines, never start a program.</param>
    /// <param name="start">Starts the handler program; by default <see cref="Process.Start(ProcessStartInfo)"/>.</param>
    public DesktopUrlOpener(bool headless, Func<ProcessStartInfo, bool>? start = null)
    {
        Headless = headless;
        _start = start ?? StartProcess;
    }

    public bool Headless { get; }

    public void Open(string url)
    {
        url ??= "";
        var shown = Printable(url);
        if (url.StartsWith("market://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("itms-apps://", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning("No handler for store links on a desktop: " + shown);
            if (EngineRuntime.Current is EngineRuntime runtime)
                ToastOverlay.Show(runtime, "Store link (opens on a phone): " + shown, ToastOverlay.LongSeconds);
            return;
        }
        if (!IsWebAddress(url))
        {
            Log.Warning("Not opening an address that is neither http nor https: " + shown);
            return;
        }
        if (Headless)
        {
            Log.Info("would open " + shown);
            return;
        }
        var info = HandlerFor(url);
        if (info is null)
        {
            Log.Warning("No browser handler on this system for " + shown);
            return;
        }
        try
        {
            if (_start(info))
                Log.Info("Opened " + shown + " in the browser");
            else
                Log.Warning("The browser could not be started for " + shown);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("The browser could not be started for " + shown + ": " + ex.Message);
        }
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

    /// <summary>The program that opens a web address here, with the address as its single argument; never a shell.</summary>
    public static ProcessStartInfo? HandlerFor(string url)
    {
        string? program = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open"
            : OperatingSystem.IsMacOS() ? "open"
            : OperatingSystem.IsWindows() ? "explorer.exe"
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

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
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
