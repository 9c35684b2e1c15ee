/*
 * Drives the GuiExample component in a headless scene and checks its button grid, its log lines
 * and the requests its buttons pass on. Console() builds the fixture, loads the scene and steps
 * once; only then can Gui find the component. Tap turns a grid cell into a screen point through
 * the component's own ButtonRect, so tests name buttons by column and row. Outcomes are read from
 * the fixture's recorders: log, Java calls, analytics events, banners and opened links.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Game.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests share static state such as
/// QuarnManager.getInstance and QSupport.m_isDisableAds, so running beside another such class would
/// mix their results.
/// </summary>
[Collection("process")]
public class ConsoleTests
{
    /// <summary>
    /// Gui looks the object up by the name "Console", so the name here and the one in Gui must stay
    /// the same.
    /// </summary>
    private const string Scene = """
        { "objects": [
            { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Engine.Rendering.Camera" } ] },
            { "name": "Console", "components": [ { "type": "GuiExample" } ] } ] }
        """;

    private static FrontFixture Console(bool reward = true, int width = 1280, int height = 720)
    {
        // The fixture has already loaded its own empty scene, so the console scene comes second.
        // The step after loading lets the component start, which fills in the grid sizes and
        // creates the advertising layer. The caller disposes the result.
        var f = new FrontFixture(reward: reward, width: width, height: height);
        f.Host.AddDocument("console", Scene);
        f.Host.LoadScene("console");
        f.Host.Step();
        return f;
    }

    private static GuiExample Gui => Objects.Find("Console")!.GetComponent<GuiExample>()!;

    [Fact]
    public void On_a_1080_by_1920_screen_the_grid_follows_the_screen_and_quit_lies_at_900_1440()
    {
        using var f = Console(width: 1080, height: 1920);
        var gui = Gui;

        // The screen is cut into six columns and six rows: 1080 / 6 = 180 and 1920 / 6 = 320. The
        // top space is half a row, 160.
        Assert.Equal((180, 320, 160), (gui.m_width, gui.m_height, gui.m_heightSpace));
        // Rows count from 1 and columns from 0. Row 1 starts at the space of 160, and row 5 at 160
        // + 4 * 320 = 1440; column 5 starts at 5 * 180 = 900.
        Assert.Equal(new RectF(0, 160, 180, 320), gui.ButtonRect(0, 1));
        Assert.Equal(new RectF(900, 1440, 180, 320), gui.ButtonRect(5, 5));
    }

    [Fact]
    public void A_width_that_is_not_a_multiple_of_six_drops_the_remainder()
    {
        using var f = Console(width: 1285, height: 725);

        // 1285 / 6 gives 214 and 725 / 6 gives 120, both rounded down; the space is half of that
        // rounded height, 60.
        Assert.Equal((214, 120, 60), (Gui.m_width, Gui.m_height, Gui.m_heightSpace));
    }

    [Fact]
    public void Starting_the_console_creates_the_advertising_layer()
    {
        using var f = Console();

        Assert.NotNull(QuarnManager.getInstance);
        Assert.Equal(2, f.Warnings.Count(w => w.StartsWith("Create ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_fourteen_buttons_are_drawn_in_order_with_their_labels_at_their_rectangles()
    {
        using var f = Console();
        var gui = Gui;
        var expected = new (int C, int R, string Label)[]
        {
            (0, 1, "Rate"), (0, 2, "Site"), (0, 3, "MoreGames"), (1, 1, "b_Show"), (1, 2, "b_Hide"), (2, 1, "i_Show"),
            (3, 1, "r_Show"), (3, 2, "r_ig_Show"), (4, 1, "toast"), (4, 2, "popups_1"), (4, 3, "popups_2"), (4, 4, "popups _3"),
            (5, 4, "TryQuit"), (5, 5, "Quit"),
        };

        var buttons = f.Host.LastDraw!.Canvas.Where(c => c.Kind == CanvasKind.Button).ToList();

        // Comparing whole sequences makes a missing, extra or reordered button fail, as well as a
        // wrong label or rectangle.
        Assert.Equal(expected.Select(e => (e.Label, gui.ButtonRect(e.C, e.R))), buttons.Select(b => (b.Text!, b.Rect)));
    }

    /// <summary>
    /// Order matters because -99 is negative too: it must be matched as Cancel before the rule that
    /// turns other negative codes, here -1 and -7, into Esc. Codes 2 and 9 match no rule and log
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(-99, "OnPopupsShow pressed the button \"Cancel\"")]
    [InlineData(-1, "OnPopupsShow pressed the button \"Esc\"")]
    [InlineData(-7, "OnPopupsShow pressed the button \"Esc\"")]
    [InlineData(1, "OnPopupsShow pressed the button \"Yes\"")]
    [InlineData(0, "OnPopupsShow pressed the button \"Latter\"")]
    [InlineData(2, null)]
    [InlineData(9, null)]
    public void Popup_answers_log_at_error_level_by_the_first_matching_rule(int code, string? expected)
    {
        using var f = Console();
        // Starting the console has already written log entries, so only those after this count
        // belong to the answer.
        int before = f.Log.Count;

        Gui.OnPopupsShow("Test popup", code);

        var logged = f.Log.Skip(before).ToList();
        if (expected is null)
            Assert.Empty(logged);
        else
            Assert.Equal([(LogLevel.Error, expected)], logged);
    }

    [Theory]
    [InlineData(true, "REWARDED FINISH -> key=a value=b")]
    [InlineData(false, "NOT SHOW REWARDED -> key=a value=b")]
    public void The_reward_result_is_one_info_line(bool rewarded, string expected)
    {
        using var f = Console();

        Gui.OnRewarded(rewarded, "a", "b");

        Assert.Equal((LogLevel.Info, expected), f.Log[^1]);
    }

    [Fact]
    public void Pressing_r_Show_with_rewarded_video_off_logs_the_not_shown_line_at_once()
    {
        using var f = Console(reward: false);

        Tap(f, 3, 1);

        // With rewarded video switched off in the templates, the callback gets false during the
        // tap itself, so no ad event has to be raised first.
        Assert.Contains((LogLevel.Info, "NOT SHOW REWARDED -> key=keyTest value=valueTest"), f.Log);
    }

    [Fact]
    public void The_link_buttons_open_their_links()
    {
        using var f = Console();

        Tap(f, 0, 1);
        Tap(f, 0, 2);
        Tap(f, 0, 3);

        Assert.Equal(
            ["market://details?id=com.puzzlepals.kids", "https://puzzlepals.example/game/com.puzzlepals.kids", "market://search?q=pub:Puzzle Pals Studio"],
            f.Host.Urls.Opened);
    }

    [Fact]
    public void The_popup_and_toast_buttons_send_their_fixed_texts()
    {
        using var f = Console();
        // Drops whatever start-up sent over the bridge, leaving just the calls made by the four
        // taps.
        f.Java.Calls.Clear();

        Tap(f, 4, 1);
        Tap(f, 4, 2);
        Tap(f, 4, 3);
        Tap(f, 4, 4);

        Assert.Equal(
            ["ToastShow(0,test toats)", "PopupsShow(title,mess,ok)", "PopupsShow(title,mess,ok,cancel)", "PopupsShow(title,mess,ok,cancel,laiter)"],
            f.Java.Calls.Select(c => $"{c.Member}({string.Join(",", c.Args)})"));
    }

    [Fact]
    public void The_interstitial_button_bypasses_the_ads_disabled_switch()
    {
        using var f = Console();
        QSupport.m_isDisableAds = true;

        Tap(f, 2, 1);

        // The event proves that the request got past the switch, not that an ad appeared: no
        // interstitial was loaded here. The guarded QSupport.InterstitialShow would record no
        // event at all.
        Assert.Equal(["InterShow"], f.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void The_banner_buttons_hide_and_show_the_active_banner()
    {
        using var f = Console();
        var banner = f.Sdk.Banners[0];
        banner.Loaded();
        f.Host.Step();
        Assert.True(banner.Visible);

        // Hiding comes first because a loaded banner is already visible; the second hide shows
        // that the pair of buttons can be repeated.
        Tap(f, 1, 2);
        Assert.False(banner.Visible);
        Tap(f, 1, 1);
        Assert.True(banner.Visible);
        Tap(f, 1, 2);
        Assert.False(banner.Visible);
    }

    [Fact]
    public void The_quit_button_ends_the_program()
    {
        using var f = Console();

        Tap(f, 5, 5);

        Assert.True(f.Host.Runtime.QuitRequested);
    }

    private static void Tap(FrontFixture f, int column, int row)
    {
        // Aims at the middle of the cell. At 1280 by 720, cell (5, 5) starts at (1065, 540) and is
        // 213 by 120, so the tap lands near (1171, 600).
        var r = Gui.ButtonRect(column, row);
        f.Host.Tap(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
    }
}
