using System.Numerics;
using Desktop.StandIns;
using Desktop.StandIns.AdOverlays;
using Desktop.StandIns.Support;
using Game.Ads;
using Game.Mediation;
using Game.Mediation.Android;
using Game.Mediation.Dummy;
using Game.Mediation.iOS;

namespace Desktop.Tests.StandIns.Mediation;

/// <summary>
/// QPlatform holds its client in static members, so these tests must not run beside others that use
/// it.
/// </summary>
[Collection("process")]
public class MediationConsoleTests
{
    private static Vector2 Centre(Engine.Core.RectF r) => new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));

    /// <summary>
    /// One long run in which the order matters: each ad is awaited as loaded before it is shown,
    /// and closed before the next is opened.
    /// </summary>
    [Fact]
    public void The_whole_path_works_from_the_console_on_Android()
    {
        using var f = new MediationDesktopFixture();

        // Start: the plug-in reports ready and the configuration registers the notifiers and starts the ads.
        f.Start();
        Assert.IsType<ClientAndroid>(QPlatform.mi_platformClient);
        Assert.True(f.WaitFor("_NotifierBanner___OnShowing____ADMOB____HIGH"));
        Assert.NotNull(f.Plugin!.BannerOverlay);

        // Banner hide and show.
        f.Press("b_Hide");
        Assert.Null(f.Plugin.BannerOverlay);
        f.Press("b_Show");
        Assert.NotNull(f.Plugin.BannerOverlay);
        // The first showing at the start already logged this line, so waiting for its mere
        // presence would pass at once. Only a count of 2 proves the second showing.
        Assert.True(f.Host.StepUntil(() => f.Count("_NotifierBanner___OnShowing____ADMOB____HIGH") == 2, 2f));

        // An interstitial, closed with its close button.
        Assert.True(f.WaitFor("_NotifierInterstitial___OnLoaded____ADMOB____HIGH"));
        f.Press("i_Show");
        var inter = Assert.IsType<InterstitialOverlay>(f.Plugin.FullScreenOverlay);
        Assert.True(f.WaitFor("_NotifierInterstitial___OnShowing____ADMOB____HIGH"));
        // The close button can be missing at first, so frames run for up to 5 seconds until it is
        // there; only then may the nullable centre be read.
        Assert.True(f.Host.StepUntil(() => inter.CloseButton is not null, 5f));
        f.Tap(inter.CloseButtonCentre!.Value);
        Assert.True(f.WaitFor("_NotifierInterstitial___OnClosed____ADMOB____HIGH"));

        // A rewarded video watched to the end: exactly one answer, the reward.
        Assert.True(f.WaitFor("_NotifierReward___OnLoaded____ADMOB____LOW"));
        f.Press("r_Show");
        var video = Assert.IsType<RewardedVideoOverlay>(f.Plugin.FullScreenOverlay);
        // Closing before IsRewarded is set gives the not-shown answer, so the tap has to wait for
        // it.
        Assert.True(f.Host.StepUntil(() => video.IsRewarded, 10f));
        f.Tap(video.CloseButtonCentre!.Value);
        Assert.True(f.WaitFor("_NotifierReward___OnClosed____ADMOB____LOW"));
        // One more second gives a wrong second answer the time to appear before the count is
        // taken.
        f.Host.StepSeconds(1f);
        Assert.Equal(1, f.Count("REWARDED FINISH -> key=keyTest value=valueTest"));
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("NOT SHOW REWARDED", StringComparison.Ordinal));
        Assert.Contains("_NotifierReward___OnRewarded____ADMOB____LOW", f.Lines);

        // A pop-up answered with its second button.
        f.Press("popups_2");
        var popup = f.Top<DialogOverlay>()!;
        Assert.Equal(["ok", "cancel"], popup.Buttons.Select(b => b.Label));
        f.Tap(Centre(popup.ButtonRect(1)));
        // The answer is a code and not the button's index: index 1 of this pop-up reports -99.
        Assert.True(f.WaitFor("OnPopupsShow Test popup 2 -> button -99"));

        // The quit dialog in the device's language, answered with "exit".
        f.Press("TryQuit");
        var quit = f.Top<DialogOverlay>()!;
        // The expected title is looked up by the number of French, so the test checks the choice
        // of language and not the wording.
        Assert.Equal(QuitDialogTexts.For((int)Engine.Application.SystemLanguage.French).Title, quit.Title);
        f.Tap(Centre(quit.ButtonRect(1)));
        Assert.True(f.Host.StepUntil(() => f.Host.Runtime.QuitRequested, 2f));
        Assert.Contains("OnAppTryQuit -> answer 1", f.Lines);
        // Error-level lines that start with _Notifier are accepted; any other error in the whole
        // run fails the test.
        Assert.DoesNotContain(f.Log, e => e.Level == Engine.Logging.LogLevel.Error && !e.Text.StartsWith("_Notifier", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_init_logs_the_error_and_keeps_the_first_client()
    {
        using var f = new MediationDesktopFixture();
        f.Start();
        var client = QPlatform.mi_platformClient;
        // Start has already initialised the layer, so this press is the second attempt.
        f.Press("Init");
        f.Host.StepSeconds(1f);
        Assert.Equal(1, f.Count("InitPlatform = ERROR"));
        Assert.Same(client, QPlatform.mi_platformClient);
        // A single recorded Init shows that the second attempt never got as far as the plug-in,
        // and the one banner load below shows that the ads were not started again.
        Assert.Single(f.Java!.Calls, c => c.Member == "Init");
        Assert.Equal(1, f.Count("_NotifierBanner___OnLoaded____ADMOB____HIGH"));
    }

    [Fact]
    public void The_videos_hint_says_the_reward_is_collected_when_it_runs_out_not_when_it_closes()
    {
        using var f = new MediationDesktopFixture();
        f.Start();
        Assert.True(f.WaitFor("_NotifierReward___OnLoaded____ADMOB____LOW"));
        f.Press("r_Show");
        var video = Assert.IsType<RewardedVideoOverlay>(f.Plugin!.FullScreenOverlay);
        // A frame has to be drawn after the video opens, because the hint is read from the last
        // drawn canvas.
        f.Host.Step();
        Assert.Contains(f.Host.LastDraw!.Canvas, c => c.Text == "Closing now ends the video without the reward");

        Assert.True(f.Host.StepUntil(() => f.Lines.Contains("_NotifierReward___OnRewarded____ADMOB____LOW"), 10f));
        // The video is still open at this point, so the changed hint follows from the reward and
        // not from the closing.
        Assert.True(video.IsRewarded);
        Assert.Contains(f.Host.LastDraw!.Canvas, c => c.Text == "Reward collected: close the video to go on");
        Assert.DoesNotContain(f.Host.LastDraw!.Canvas, c => c.Text is not null && c.Text.Contains("to collect", StringComparison.Ordinal));
    }

    [Fact]
    public void A_closed_video_before_its_end_answers_once_without_the_reward()
    {
        using var f = new MediationDesktopFixture();
        f.Start();
        Assert.True(f.WaitFor("_NotifierReward___OnLoaded____ADMOB____LOW"));
        f.Press("r_ig_Show");
        var video = Assert.IsType<RewardedVideoOverlay>(f.Plugin!.FullScreenOverlay);
        // Tapped at once, without waiting for IsRewarded. The r_ig_Show button passes no key or
        // value, hence the blanks in the awaited line.
        f.Tap(video.CloseButtonCentre!.Value);
        Assert.True(f.WaitFor("NOT SHOW REWARDED -> key= value="));
        f.Host.StepSeconds(1f);
        // The match is case-sensitive: it counts both "NOT SHOW REWARDED" and "REWARDED FINISH"
        // but not the notifier's OnRewarded, so 1 means a single answer of either kind.
        Assert.Equal(1, f.Lines.Count(l => l.Contains("REWARDED", StringComparison.Ordinal)));
        Assert.DoesNotContain("_NotifierReward___OnRewarded____ADMOB____LOW", f.Lines);
    }

    [Fact]
    public void A_reward_request_with_nothing_ready_is_answered_at_once_without_the_reward()
    {
        using var f = new MediationDesktopFixture(fill: AdFillPlan.NoFill);
        f.Press("Init");
        Assert.True(f.WaitFor("_NotifierReward___OnFailedToLoad____ADMOB____LOWmessageError : No Fill"));
        f.Press("r_Show");
        Assert.True(f.WaitFor("NOT SHOW REWARDED -> key=keyTest value=valueTest"));
        // An OnRewarded line does not by itself mean a reward: with nothing ready it carries ERROR
        // in the place of the ad network.
        Assert.Contains("_NotifierReward___OnRewarded____ERROR____LOW", f.Lines);
        Assert.Null(f.Plugin!.FullScreenOverlay);
    }

    [Fact]
    public void Toast_links_and_height_answer()
    {
        using var f = new MediationDesktopFixture();
        f.Start();
        f.Press("toast");
        Assert.Equal("test toast", f.Top<ToastOverlay>()!.Message);
        f.Press("Height");
        // The invariant culture keeps the decimal point the same on machines with other regional
        // settings.
        Assert.Contains("BannerGetHeight = " + f.Plugin!.BannerRect().Height.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Lines);
        f.Press("Rate");
        f.Press("Site");
        f.Press("MoreGames");
        // The list is compared in order, so it has to follow the three presses above.
        Assert.Equal(
            ["market://details?id=com.puzzlepals.kids", "https://puzzlepals.example/game/com.puzzlepals.kids", "market://search?q=pub:Puzzle Pals Studio"],
            f.Host.Urls.Opened);
    }

    [Fact]
    public void On_iOS_the_native_stand_in_reports_ready_and_answers_through_the_entry_points()
    {
        using var f = new MediationDesktopFixture(BuildPlatformKind.iOS);
        f.Press("Init");
        Assert.IsType<ClientiOS>(QPlatform.mi_platformClient);
        Assert.True(f.Host.StepUntil(() => f.Native!.ReadyReports == 1, 2f));
        f.Host.Step();
        var manager = f.Console;
        // Assert.Single also guards against a second notifier object being made under the console.
        Assert.Equal("_QNotifier", Assert.Single(manager.Transform.Children).SceneObject.Name);
        Assert.IsType<QuarnPlugin.Main.AdUnitsiOS>(QPlatform.m_adUnitData);

        f.Press("popups_1");
        f.Press("popups_3");
        // Two pop-ups were requested, but one panel press gives one answer. It must come under the
        // title of the first, with button 1 for panel index 0, and none may come for the third.
        f.Tap(f.Native!.Panel!.ButtonCentre(0));
        Assert.True(f.WaitFor("OnPopupsShow Test popup 1 -> button 1"));
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("OnPopupsShow Test popup 3", StringComparison.Ordinal));

        f.Tap(f.Native.Panel.ButtonCentre(1));
        Assert.True(f.WaitFor(">> >> >> 1"));
        Assert.False(f.Host.Runtime.QuitRequested);

        f.Press("r_Show");
        f.Tap(f.Native.Panel.ButtonCentre(2));
        // Half a second passes before the check, since a reward line that came late would
        // otherwise be missed.
        f.Host.StepSeconds(0.5f);
        Assert.DoesNotContain(f.Lines, l => l.Contains("REWARDED", StringComparison.Ordinal));

        f.Press("Height");
        f.Press("Rate");
        Assert.Contains("BannerGetHeight = 0", f.Lines);
        Assert.Equal(["itms-apps://itunes.apple.com/app/id1234567890"], f.Host.Urls.Opened);
        Assert.Equal(1, f.Native.ReadyReports);
    }

    [Fact]
    public void Without_a_plugin_the_placeholder_serves_and_nothing_starts_the_configuration()
    {
        // With no Java bridge the layer falls back to ClientDummy, which answers the height itself
        // and opens no dialog.
        using var f = new MediationDesktopFixture(javaBridge: false);
        f.Press("Init");
        f.Press("Height");
        f.Press("popups_1");
        f.Host.StepSeconds(2f);
        Assert.IsType<ClientDummy>(QPlatform.mi_platformClient);
        Assert.Contains("BannerGetHeight = 0.089", f.Lines);
        // On iOS the ready report is followed by a _QNotifier child under the console; no child
        // here means that the configuration never ran.
        Assert.Empty(f.Console.Transform.Children);
        Assert.Empty(f.Host.Runtime.Overlays.OfType<DialogOverlay>());
    }

    [Fact]
    public void The_game_itself_never_reaches_the_plugin()
    {
        using var f = new MediationDesktopFixture();
        // Nothing is pressed in these two seconds, so a client or a plug-in call could only come
        // from the game's own start.
        f.Host.StepSeconds(2f);
        Assert.Null(QPlatform.mi_platformClient);
        Assert.DoesNotContain(f.Java!.Calls, c => c.ClassName.StartsWith("com.quarnads", StringComparison.Ordinal));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with a
    /// ending at 10 and b starting at 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(Engine.Core.RectF a, Engine.Core.RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // At every gravity the banner and its background strip lie clear of the grid, so a press on any button,
    // the top row's included, reaches the console.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_grid_stays_clear_of_the_banner_at_every_gravity(int width, int height)
    {
        using var f = new MediationDesktopFixture(width: width, height: height);
        f.Start();
        for (int i = 0; i < 6; i++)
        {
            f.Press("b_Gravity");
            // Read after the press, so the console, the log line and the plug-in are all compared
            // on the new gravity.
            var gravity = f.Console.m_bannerGravity;
            Assert.Contains("BannerSetGravity = " + gravity, f.Lines);
            Assert.Equal((int)gravity, f.Plugin!.BannerGravity);
            foreach (var (label, _, _) in MediationConsole.Buttons)
            {
                var button = MediationConsole.ButtonRect(label);
                // The background strip is tested rather than the banner alone, since it too could
                // cover a button.
                Assert.False(Overlap(button, f.Plugin.BannerBackgroundRect()), $"{label} under the banner at {gravity}");
                Assert.True(button.Y + button.Height <= height && button.Y >= 0f, $"{label} off the screen");
            }
        }
        // The Contains check inside the loop could be met by a line from an earlier round; the
        // total of six shows that every press got through.
        Assert.Equal(6, f.Lines.Count(l => l.StartsWith("BannerSetGravity = ", StringComparison.Ordinal)));
    }
}
