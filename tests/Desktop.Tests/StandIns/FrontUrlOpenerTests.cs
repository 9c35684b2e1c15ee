/*
 * Checks which addresses the desktop opener hands to a program, how that program is found, and
 * what the log and the player see when nothing opens. The constructor resets process state and
 * makes a host; openers are not given that host, yet their messages land in its log and overlays.
 * Opener swaps the process start for a recorder that fills _started. The two Linux-only tests use
 * the default start instead and really run scripts written by Plant, the first reading their trace
 * through Ran.
 */
using System.Diagnostics;
using Desktop.StandIns.Support;
using Desktop.StandIns.Urls;
using Engine;
using Desktop.Tests.Support;
using Engine.Hosting;
using Engine.Logging;

namespace Desktop.Tests.StandIns;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests rely on that, because they
/// share process-wide engine state and one of them changes the current directory.
/// </summary>
[Collection("process")]
public sealed class FrontUrlOpenerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<ProcessStartInfo> _started = [];
    private readonly TempFolder _folder = new();

    public FrontUrlOpenerTests()
    {
        // The reset comes first, so the new host does not start with static state left by an
        // earlier test.
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly);
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    // A PATH whose only handler is a planted script in a folder of ours.
    private string HandlerFolder()
    {
        var bin = _folder.File("bin");
        Plant(bin, "xdg-open", "exit 0");
        return bin;
    }

    /// <summary>
    /// Returning true reports a successful start without running anything. The environment lookup
    /// answers only for PATH, so the variables of the test machine play no part.
    /// </summary>
    private DesktopUrlOpener Opener(bool headless = false) => new(headless, info =>
    {
        _started.Add(info);
        return true;
    }, name => name == "PATH" ? HandlerFolder() : null);

    // An executable shell script that records that it ran and ends with the given line.
    private string Plant(string folder, string name, string end)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, name);
        // The script appends its own path and its first argument to ran.txt, so a second run would
        // show as a second line.
        File.WriteAllText(file, $"#!/bin/sh\necho \"$0 $1\" >> \"{_folder.File("ran.txt")}\"\n{end}\n");
        // SetUnixFileMode is not supported on Windows; elsewhere the script cannot be started
        // without the execute bit.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return file;
    }

    /// <summary>
    /// Reads the disk on each access, so it can be polled, and gives an empty string until a script
    /// has run.
    /// </summary>
    private string Ran => File.Exists(_folder.File("ran.txt")) ? File.ReadAllText(_folder.File("ran.txt")) : "";

    /// <summary>
    /// The second address is full of characters a shell would act on, such as $( ), backticks,
    /// &amp; and ;. It has to arrive unchanged as a single argument.
    /// </summary>
    [Theory]
    [InlineData("https://puzzlepals.example/game/com.puzzlepals.kids")]
    [InlineData("http://a.example/x?q=$(reboot)&y=`id`;rm")]
    public void Web_addresses_go_to_the_browser_as_one_argument_without_a_shell(string url)
    {
        Opener().Open(url);

        var info = Assert.Single(_started);
        Assert.False(info.UseShellExecute);
        Assert.Equal([url], info.ArgumentList);
        // Process.Start refuses a start info that fills both Arguments and ArgumentList, so the
        // address may stand in only one of them.
        Assert.Equal("", info.Arguments);
        Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "cmd.exe", "cmd", "powershell" });
        if (OperatingSystem.IsLinux())
            Assert.Equal(Path.Combine(_folder.File("bin"), "xdg-open"), info.FileName);
    }

    [Theory]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("here")]
    public void The_handler_is_found_by_absolute_path_on_PATH_never_in_the_current_folder(string relativeEntry)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var current = _folder.File("current");
        // Two decoys are planted, one in the current folder and one in its subfolder "here"; the
        // genuine handler goes to an absolute folder.
        Plant(current, "xdg-open", "exit 0");
        Plant(Path.Combine(current, "here"), "xdg-open", "exit 0");
        var real = Plant(_folder.File("bin"), "xdg-open", "exit 0");
        // The relative entry stands first, so a plain left-to-right search would meet a decoy
        // before the real handler.
        string path = string.Join(Path.PathSeparator, relativeEntry, _folder.File("bin"));

        // The current directory belongs to the whole process, so the finally block has to put it
        // back even when an assertion fails.
        var previous = Environment.CurrentDirectory;
        Environment.CurrentDirectory = current;
        try
        {
            Assert.Equal(real, DesktopUrlOpener.HandlerFor("https://a.example/", name => name == "PATH" ? path : null)!.FileName);
            // With the relative entry alone the result is null: the entry is skipped rather than
            // resolved.
            Assert.Null(DesktopUrlOpener.HandlerFor("https://a.example/", name => name == "PATH" ? relativeEntry : null));
            new DesktopUrlOpener(false, environment: name => name == "PATH" ? path : null).Open("https://a.example/?q=1;x");
            // The script runs in another process, so its trace is polled for up to 10,000
            // milliseconds.
            Assert.True(SpinWait.SpinUntil(() => Ran.Length > 0, 10_000), "the handler never ran");
        }
        finally
        {
            Environment.CurrentDirectory = previous;
        }
        // Equality over the whole file shows that the absolute handler ran once and that ;x stayed
        // part of the argument.
        Assert.Equal(real + " https://a.example/?q=1;x\n", Ran);
    }

    [Fact]
    public void A_link_that_cannot_be_opened_is_shown_to_the_player_as_a_toast()
    {
        // No handler on PATH at all.
        new DesktopUrlOpener(false, environment: _ => _folder.File("nothing")).Open("https://a.example/site");
        Assert.Contains("https://a.example/site", Assert.Single(_host.Runtime.Overlays.OfType<ToastOverlay>()).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_handler_that_reports_a_failure_is_shown_to_the_player_as_a_toast()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // xdg-open ends with status 3 when no browser could be found.
        var bin = _folder.File("failing");
        Plant(bin, "xdg-open", "exit 3");
        new DesktopUrlOpener(false, environment: name => name == "PATH" ? bin : null).Open("https://a.example/rate");

        // The status is known only after the script has ended, so frames are stepped between looks
        // until the toast is up.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            _host.Step();
            return _host.Runtime.Overlays.OfType<ToastOverlay>().Any();
        }, 10_000), "no toast");
        Assert.Contains("https://a.example/rate", _host.Runtime.Overlays.OfType<ToastOverlay>().Single().Message, StringComparison.Ordinal);
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("status 3", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("market://details?id=com.puzzlepals.kids")]
    [InlineData("itms-apps://itunes.apple.com/app/id1")]
    public void Store_links_have_no_desktop_handler_and_show_a_toast(string url)
    {
        // This opener does have a working handler on PATH, so an empty _started is due to the kind
        // of link and not to a missing program.
        Opener().Open(url);
        _host.Step();

        Assert.Empty(_started);
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.EndsWith(url, StringComparison.Ordinal));
        var toast = Assert.Single(_host.Runtime.Overlays.OfType<ToastOverlay>());
        Assert.Contains(url, toast.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers other schemes, a bare path, text that a program would read as an option, and web
    /// addresses broken by a space or a line break.
    /// </summary>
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
        // A line break copied from the address would let one entry pass for two in a text log.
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
        // Win32Exception is what Process.Start throws when a program cannot be started; the opener
        // has to catch it and still tell the player.
        new DesktopUrlOpener(false, _ => throw new System.ComponentModel.Win32Exception("no such program"), name => name == "PATH" ? HandlerFolder() : null).Open("https://a.example");
        _host.Step();
        Assert.Single(_host.Runtime.Overlays.OfType<ToastOverlay>());

        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no such program", StringComparison.Ordinal));
    }
}
