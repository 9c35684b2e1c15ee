/*
 * Pins how OptionParser turns command-line words into DesktopOptions, or into a one-line error.
 * Tests of good command lines go through the local Parse helper, which fails on an error and hands
 * back the options. Tests of bad lines and of help call OptionParser.Parse themselves, because
 * they look at the result's error or help flag. The expected messages are literal text, so
 * rewording the start of an error in the parser breaks the matching row here.
 */
using Desktop.Cli;
using Desktop.StandIns;

namespace Desktop.Tests.Cli;

public class OptionParserTests
{
    /// <summary>
    /// Stops the test with the parser's error when parsing fails, so callers can read the returned
    /// options without a null check.
    /// </summary>
    private static DesktopOptions Parse(params string[] args)
    {
        var result = OptionParser.Parse(args);
        Assert.Null(result.Error);
        return Assert.IsType<DesktopOptions>(result.Options);
    }

    [Fact]
    public void Without_options_the_game_opens_in_a_1280x720_window_on_Android_with_every_ad_filling()
    {
        var o = Parse();
        Assert.Null(o.Scene);
        Assert.False(o.Headless);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Frames);
        // With neither --headless nor --fixed-step there is no forced step, and null tells the
        // frame loop to go by measured time.
        Assert.Null(o.EffectiveFixedStep);
        Assert.Equal(AdFillPlan.Fill, o.Ads);
        Assert.Equal(TargetPlatform.Android, o.Platform);
        Assert.Null(o.DataDir);
        Assert.Null(o.Screenshot);
        Assert.False(o.Autoplay);
        Assert.False(o.Fullscreen);
        // Width and Height hold 1280 and 720 even when nobody asked for them, so this flag is what
        // tells the default from a size given on the command line.
        Assert.False(o.SizeGiven);
    }

    [Fact]
    public void Every_option_sets_its_field()
    {
        // The options are picked to be legal together: --items needs --autoplay, --autoplay
        // accepts the game scene, and --screenshot needs a window, so --headless is left out. The
        // seed shows that a value may begin with a minus sign.
        var o = Parse("--scene", "game", "--data-dir", "/tmp/pp", "--size", "800x600", "--frames", "90", "--fixed-step", "0.02",
            "--seed", "-7", "--autoplay", "--items", "3", "--ads", "flaky", "--platform", "ios", "--screenshot", "out/shot.png", "--fullscreen");
        Assert.Equal("game", o.Scene);
        Assert.True(o.Fullscreen);
        Assert.True(o.SizeGiven);
        Assert.Equal("/tmp/pp", o.DataDir);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(90, o.Frames);
        Assert.Equal(0.02f, o.FixedStep);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Autoplay);
        Assert.Equal(3, o.Items);
        Assert.Equal(AdFillPlan.Flaky, o.Ads);
        Assert.Equal(TargetPlatform.IOS, o.Platform);
        Assert.Equal("out/shot.png", o.Screenshot);
    }

    [Theory]
    [InlineData("game")]
    [InlineData("console")]
    [InlineData("mediation")]
    [InlineData("demo")]
    public void Each_scene_can_be_chosen(string scene) => Assert.Equal(scene, Parse("--scene", scene).Scene);

    [Theory]
    [InlineData("fill", AdFillPlan.Fill)]
    [InlineData("nofill", AdFillPlan.NoFill)]
    [InlineData("offline", AdFillPlan.Offline)]
    [InlineData("flaky", AdFillPlan.Flaky)]
    public void Each_fill_plan_can_be_chosen(string plan, AdFillPlan expected) => Assert.Equal(expected, Parse("--ads", plan).Ads);

    [Fact]
    public void Values_may_follow_an_equals_sign()
    {
        // Each option and its value arrive as one argument here, so the parser has to split them
        // at the equals sign.
        var o = Parse("--frames=60", "--size=1024x768");
        Assert.Equal(60, o.Frames);
        Assert.Equal((1024, 768), (o.Width, o.Height));
    }

    [Fact]
    public void Headless_frames_last_a_sixtieth_of_a_second_unless_a_step_is_given()
    {
        // The three cases give the order of choice: a given step wins with or without a window,
        // and 1/60 is used when headless runs without one. The comparison is exact, so the default
        // has to be the float 1f / 60f.
        Assert.Equal(1f / 60f, Parse("--headless").EffectiveFixedStep);
        Assert.Equal(0.05f, Parse("--headless", "--fixed-step", "0.05").EffectiveFixedStep);
        Assert.Equal(0.05f, Parse("--fixed-step", "0.05").EffectiveFixedStep);
        // Both ends of the range are allowed.
        Assert.Equal(1e-4f, Parse("--fixed-step", "0.0001").FixedStep);
        Assert.Equal(1f, Parse("--fixed-step", "1").FixedStep);
    }

    [Fact]
    public void Help_is_asked_for_with_help_or_h()
    {
        Assert.True(OptionParser.Parse(["--help"]).HelpRequested);
        // Valid options before -h do not hide the request for help.
        Assert.True(OptionParser.Parse(["--frames", "3", "-h"]).HelpRequested);
    }

    /// <summary>
    /// Some rows guard subtle edges. "--frames --headless" is a missing value, as an option name is
    /// not taken for one, while "--items -2" is read as a number and fails the range check. 1e-45
    /// still parses to a tiny positive float, so testing for more than zero would let it through.
    /// 640x359 and 639x1000 each miss by one pixel on one side, so width and height are checked
    /// separately. --scene stands before and after --autoplay, so that conflict must be found
    /// whatever the order. "--data-dir=" counts as having no value.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--frobnicate\"", "--frobnicate")]
    [InlineData("unexpected argument \"demo\"", "demo")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames must be at least 1, not 0", "--frames", "0")]
    [InlineData("--frames needs a whole number, not \"ten\"", "--frames", "ten")]
    [InlineData("--seed needs a whole number from -2147483648 to 2147483647, not 99999999999", "--seed", "99999999999")]
    [InlineData("--seed needs a whole number, not \"1.5\"", "--seed", "1.5")]
    [InlineData("--items must be at least 1, not -2", "--autoplay", "--items", "-2")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "1280x720x2")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "-5x100")]
    [InlineData("--size must be between 640x360 and 8192x8192, not 10x10", "--size", "10x10")]
    [InlineData("--size must be between 640x360 and 8192x8192, not 640x359", "--size", "640x359")]
    [InlineData("--size must be between 640x360 and 8192x8192, not 639x1000", "--size", "639x1000")]
    [InlineData("--fullscreen takes no value", "--fullscreen=1")]
    [InlineData("--fixed-step must be from 0.0001 to 1 second, not 0", "--fixed-step", "0")]
    [InlineData("--fixed-step must be from 0.0001 to 1 second, not 1e-45", "--fixed-step", "1e-45")]
    [InlineData("--fixed-step must be from 0.0001 to 1 second, not 0.00009", "--fixed-step", "0.00009")]
    [InlineData("--fixed-step must be from 0.0001 to 1 second, not 1.5", "--fixed-step", "1.5")]
    [InlineData("--autoplay plays the game; it cannot be used with --scene console", "--autoplay", "--scene", "console")]
    [InlineData("--autoplay plays the game; it cannot be used with --scene mediation", "--scene", "mediation", "--autoplay", "--items", "1")]
    [InlineData("--autoplay plays the game; it cannot be used with --scene demo", "--autoplay", "--items", "2", "--scene", "demo")]
    [InlineData("unknown option \"--selftest-save-loop\"", "--selftest-save-loop")]
    [InlineData("--fixed-step needs a number of seconds, not \"NaN\"", "--fixed-step", "NaN")]
    [InlineData("--scene must be one of game, console, mediation, demo, not \"menu\"", "--scene", "menu")]
    [InlineData("--ads must be one of fill, nofill, offline, flaky", "--ads", "sometimes")]
    [InlineData("--platform must be one of android, ios", "--platform", "windows")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--items only counts the items that --autoplay finishes", "--items", "3")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--verify checks a replay; add --replay FILE", "--verify")]
    [InlineData("--record and --replay cannot be used together", "--record", "a.replay", "--replay", "b.replay")]
    [InlineData("--replay needs a value", "--replay")]
    public void A_bad_command_line_is_one_line_saying_what_is_wrong(string expected, params string[] args)
    {
        // The Parse helper cannot serve here, since it asserts that there is no error.
        var result = OptionParser.Parse(args);
        Assert.Null(result.Options);
        Assert.NotNull(result.Error);
        // Only the start is compared, so a message may go on after the expected text, for instance
        // with a hint.
        Assert.StartsWith(expected, result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', result.Error);
    }
}
