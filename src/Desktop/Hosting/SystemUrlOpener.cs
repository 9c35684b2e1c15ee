using System.Diagnostics;
using Engine;

namespace Desktop.Hosting;

/// <summary>
/// Opens web and store addresses with the desktop's handler, started directly with the address as its one
/// argument (never through a shell). Without a window, or for an address that is not absolute, it only logs.
/// </summary>
public sealed class SystemUrlOpener(bool launch) : IUrlOpener
{
    private static readonly string[] Schemes = ["http", "https", "mailto", "market", "itms-apps"];

    public List<string> Opened { get; } = [];

    public void Open(string url)
    {
        Opened.Add(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || Array.IndexOf(Schemes, uri.Scheme) < 0)
        {
            Log.Warning($"Not opening \"{url}\": only {string.Join(", ", Schemes)} addresses are opened.");
            return;
        }
        Log.Info($"Opening {uri.AbsoluteUri}");
        if (!launch)
            return;
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
            start.FileName = "explorer.exe";
        else if (OperatingSystem.IsMacOS())
            start.FileName = "open";
        else
            start.FileName = "xdg-open";
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {ex.Message}");
        }
    }
}
