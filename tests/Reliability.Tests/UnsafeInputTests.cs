/*
 * Drives the URL opener and a whole game session with hostile addresses and checks what would be
 * started, logged and written. No real program runs: the opener gets a start delegate that records
 * or counts, and the session's host collects opened addresses in a list. The opener tests swap the
 * process-wide Log.Fallback for a recording sink and restore it in a finally block. The last test
 * follows a token from the scene into the game and then searches the log and the data folder for
 * it.
 */
using System.Diagnostics;
using Desktop.StandIns.Analytics;
using Desktop.StandIns.Urls;
using Engine.Logging;
using Game.Ads;

namespace Reliability.Tests;

/// <summary>Addresses with shell metacharacters stay one argument of a program started without a shell; secrets stay out of files.</summary>
[Collection("process")]
public class UnsafeInputTests
{
    public static TheoryData<string> NastyAddresses => new()
    {
        "https://puzzlepals.example/game/x;rm -rf ~",
        "https://puzzlepals.example/$(touch /tmp/pwned)",
        "https://puzzlepals.example/`id`",
        "https://puzzlepals.example/a|cat /etc/passwd",
        "https://puzzlepals.example/a&&reboot",
        "https://puzzlepals.example/\"quoted\"'single'",
        "https://puzzlepals.example/a b c",
        "https://puzzlepals.example/line\nsecond line",
        "https://puzzlepals.example/tab\there",
        "https://puzzlepals.example/>out.txt<in.txt",
        "https://puzzlepals.example/%0a%0d%00",
        "https://puzzlepals.example/" + new string('a', 200_000),
        "-https://puzzlepals.example/looks-like-an-option",
        "--help",
        "file:///etc/passwd",
        "javascript:alert(1)",
        "https://puzzlepals.example/\u0000nul",
        "https://puzzlepals.example/ünïcødé/🙂",
    };

    [Theory]
    [MemberData(nameof(NastyAddresses))]
    public void An_address_reaches_the_opener_as_one_argument_without_a_shell_or_is_refused(string url)
    {
        // A PATH of our own whose only browser handler is a planted xdg-open, so every web address reaches the
        // start, whatever this machine has installed.
        var bin = Path.Combine(Path.GetTempPath(), $"reliability-opener-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(bin);
        var handler = Path.Combine(bin, "xdg-open");
        File.WriteAllText(handler, "#!/bin/sh\nexit 0\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // PATH holds only the planted folder, and any other variable reads as unset.
        string? PathOnly(string name) => name == "PATH" ? bin : null;
        var started = new List<ProcessStartInfo>();
        var log = new RecordingLogSink();
        var previous = Log.Fallback;
        Log.Fallback = log;
        try
        {
            // Confirms the planted handler is found before the real call, so a broken setup fails
            // here and not as a missing start further down.
            Assert.NotNull(DesktopUrlOpener.HandlerFor("https://puzzlepals.example/", PathOnly));
            // Returning true tells the opener that the program started, though it was only
            // recorded.
            new DesktopUrlOpener(headless: false, start: info =>
            {
                started.Add(info);
                return true;
            }, environment: PathOnly).Open(url);
        }
        finally
        {
            Log.Fallback = previous;
            Directory.Delete(bin, recursive: true);
        }
        if (!DesktopUrlOpener.IsWebAddress(url))
        {
            Assert.Empty(started);
        }
        else
        {
            var info = Assert.Single(started);
            Assert.False(info.UseShellExecute);
            if (OperatingSystem.IsLinux())
                Assert.Equal(handler, info.FileName);
            // Compares the whole file name with each entry, so a path that merely contains "sh"
            // passes.
            Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "/bin/sh", "cmd.exe", "powershell" });
            // Arguments is one string that would have to be split again, while ArgumentList keeps
            // each argument apart. With the first empty and a single entry in the second, spaces
            // and quotes in the address cannot break it up.
            Assert.Equal(string.Empty, info.Arguments);
            Assert.Equal(url, Assert.Single(info.ArgumentList));
        }
        // Whatever the address holds, each log entry stays on one line.
        Assert.All(log.Entries, e => Assert.DoesNotContain('\n', e.Text));
    }

    [Theory]
    [InlineData("https://puzzlepals.example/", "A playback opens no address; it would have opened https://puzzlepals.example/")]
    [InlineData("market://details?id=com.example", "No handler for store links on a desktop")]
    [InlineData("itms-apps://itunes.apple.com/app/id1", "No handler for store links on a desktop")]
    public void A_playback_in_a_window_starts_no_program_for_any_address_and_logs_what_it_would_have_opened(string url, string said)
    {
        int started = 0;
        var log = new RecordingLogSink();
        var previous = Log.Fallback;
        Log.Fallback = log;
        try
        {
            // The delegate counts its calls and reports success. With headless false, playback is
            // the setting under test that has to keep the count at zero.
            var opener = new DesktopUrlOpener(headless: false, start: _ => ++started > 0, playback: true);
            // A replay of a hundred taps on the site button.
            for (int tap = 0; tap < 100; tap++)
                opener.Open(url);
        }
        finally
        {
            Log.Fallback = previous;
        }
        Assert.Equal(0, started);
        // Each of the 100 taps must leave its own line; the opener may not fold repeats together.
        Assert.Equal(100, log.Entries.Count(e => e.Text.StartsWith(said, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_site_button_hands_a_hostile_site_address_over_as_it_is_and_the_token_never_leaks()
    {
        const string token = "tok-SECRET-9b1e77";
        const string site = "https://puzzlepals.example/a;touch /tmp/x $(id) \"q\"";
        var dir = Path.Combine(Path.GetTempPath(), "reliability-unsafe-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var analytics = new JsonlAnalyticsSink(dir);
            using var session = GameSession.Start(new SessionOptions { Scenes = new SecretSceneSource(token, site), Analytics = analytics });
            session.Host.Step(5);
            var front = QuarnManager.mc_this;
            Assert.NotNull(front);
            // Proves that the token reached the game; otherwise its absence from the log and the
            // files would mean nothing.
            Assert.Equal(token, front.m_quarnAdsToken);
            front.OpenSite();
            front.RateApp();
            session.Host.Step(5);
            var opened = session.Host.Urls.Opened;
            // The expected address is built by the game's own Platforms.OpenSite from the raw site
            // string, so any escaping or trimming on the way to the host would show up as a
            // mismatch.
            Assert.Contains(Platforms.OpenSite(site, QuarnSDKOnlyAdmob.getInstance.mc_admobPlatform.GetAppIdentifier()), opened);
            Assert.DoesNotContain(session.Host.Log.Entries, e => e.Text.Contains(token, StringComparison.Ordinal));
            // Searches all files directly in the folder, read after the second round of steps so
            // that events from both buttons have had time to be written.
            foreach (var file in Directory.GetFiles(dir))
                Assert.DoesNotContain(token, File.ReadAllText(file), StringComparison.Ordinal);
            Assert.True(File.Exists(analytics.FilePath), "no analytics were written, so the check saw nothing");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
