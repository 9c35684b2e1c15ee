/*
 * Follows the --input option from the command line into a replay and back. OptionParser.Parse
 * gives either options or a one-line error, and ReplayRun turns options into key and value pairs
 * and reads them again. Pointer is the default at both ends and is expressed by leaving the option
 * or the key out.
 */
using Desktop.Autoplay;
using Desktop.Cli;
using Desktop.Replay;

namespace Desktop.Tests.Cli;

public class InputOptionTests
{
    [Theory]
    [InlineData("keys", AutoplayInput.Keys)]
    [InlineData("pad", AutoplayInput.Pad)]
    public void Input_chooses_what_the_scripted_player_plays_through(string value, AutoplayInput expected)
    {
        var o = OptionParser.Parse(["--autoplay", "--input", value]).Options!;
        Assert.Equal(expected, o.Input);
        // Without --input the player uses the pointer, which is not a value the option itself
        // accepts by name.
        Assert.Equal(AutoplayInput.Pointer, OptionParser.Parse(["--autoplay"]).Options!.Input);
    }

    /// <summary>
    /// The expected error comes first in each row because the arguments, being params, must be
    /// last.
    /// </summary>
    [Theory]
    [InlineData("--input chooses what --autoplay plays through; add --autoplay", "--input", "keys")]
    [InlineData("--input must be one of keys, pad, not \"mouse\"", "--autoplay", "--input", "mouse")]
    [InlineData("--input is taken from the replay; leave it out with --replay", "--replay", "a.replay", "--input", "pad")]
    public void A_wrong_input_is_one_line(string error, params string[] args) =>
        Assert.StartsWith(error, OptionParser.Parse(args).Error, StringComparison.Ordinal);

    [Theory]
    [InlineData(AutoplayInput.Keys)]
    [InlineData(AutoplayInput.Pad)]
    [InlineData(AutoplayInput.Pointer)]
    public void A_replay_keeps_what_the_run_played_through_and_an_older_one_without_it_was_touch(AutoplayInput input)
    {
        var run = ReplayRun.From(new DesktopOptions { Autoplay = true, Input = input }, null);
        var pairs = run.ToPairs().ToDictionary(p => p.Key, p => p.Value);
        // Pointer is written as no key at all, so a replay that lacks "input" reads back as
        // Pointer.
        Assert.Equal(input != AutoplayInput.Pointer, pairs.ContainsKey("input"));

        Assert.Equal(input, ReplayRun.FromPairs(pairs, "r.replay").Options.Input);
        // Assigning by key adds the entry or overwrites it, so the unknown value is tried in all
        // three cases, including the one that stored none.
        pairs["input"] = "joystick";
        Assert.Throws<ReplayFileException>(() => ReplayRun.FromPairs(pairs, "r.replay"));
    }
}
