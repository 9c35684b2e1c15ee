using System.Diagnostics;
using Desktop.StandIns.Support;
using Desktop.StandIns.Urls;
using Engine;
using Engine.Hosting;
using Engine.Logging;

namespace Desktop.Tests.StandIns;

[Collection("process")]
public sealed class FrontUrlOpenerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<ProcessStartInfo> _started = [];

    public FrontUrlOpenerTests()
    {
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly);
        _host = new HeadlessHost();
    }

    public void Dispose() => _host.Dispose();

    private DesktopUrlOpener Opener(bool headless = false) => new(headless, info =>
    {
        _started.Add(info);
        return true;
    });

    [Theory]
    [InlineData("https://puzzlepals.example/game/com.puzzlepals.kids")]
    [InlineData("http://a.example/x?q=$(reboot)&y=`id`;rm")]
    public void Web_addresses_go_to_the_browser_as_one_argument_without_a_shell(string url)
    {
        Opener().Open(url);

        var info = Assert.Single(_started);
        Assert.False(info.UseShellExecute);
        Assert.Equal([url], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "cmd.exe", "cmd", "powershell" });
        if (OperatingSystem.IsLinux())
            Assert.Equal("xdg-open", info.FileName);
    }

    [Theory]
    [InlineData("market://details?id=com.puzzlepals.kids")]
    [InlineData("itms-apps://itunes.apple.com/app/id1")]
    public void Store_links_have_no_desktop_handler_and_show_a_toast(string url)
    {
        Opener().Open(url);
        _host.Step();

        Assert.Empty(_started);
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.EndsWith(url, StringComparison.Ordinal));
        var toast = Assert.Single(_host.Runtime.Overlays.OfType<ToastOverlay>());
        Assert.Contains(url, toast.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://a.example/ b")]
    [InlineData("https://a.example/\nrm -rf")]
    [InlineData("")]
    public void Anything_else_is_logged_and_not_opened(string url)
    {
        Opener().Open(url);

        Assert.Empty(_started);
        var line = Assert.Single(_host.Log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.DoesNotContain('\n', line.Text);
    }

    [Fact]
    public void Headless_runs_only_say_what_they_would_open()
    {
        Opener(headless: true).Open("https://puzzlepals.example");

        Assert.Empty(_started);
        Assert.Equal((LogLevel.Info, "would open https://puzzlepals.example"), Assert.Single(_host.Log.Entries));
    }

    [Fact]
    public void A_browser_that_cannot_start_is_a_warning_not_a_crash()
    {
        new DesktopUrlOpener(false, _ => throw new System.ComponentModel.Win32Exception("no such program")).Open("https://a.example");

        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no such program", StringComparison.Ordinal));
    }
}
