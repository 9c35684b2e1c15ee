using System.Globalization;
using System.Numerics;
using Desktop.Input;
using Engine.Input;

namespace Desktop.Tests.Input;

/// <summary>
/// The pointer track fed looks at the pointer between frames, as a window's several reads of its events a frame
/// give them, and read once a frame, without a window.
/// </summary>
public sealed class PointerTrackTests
{
    /// <summary>
    /// Plays <paramref name="script"/>: "d10" is a look with the button down at x = 10, "u10" one with it up, "|" a
    /// frame read, "S" a frame skipped, "R" a touch ended for the player. Gives each frame read as its edge ("D" down,
    /// "U" up, "H" held, "-" none) and its place.
    /// </summary>
    private static string Play(string script)
    {
        var track = new PointerTrack();
        var input = new InputFrame();
        var frames = new List<string>();
        foreach (var step in script.Split(' '))
        {
            switch (step[0])
            {
                case 'd' or 'u':
                    track.Collect(step[0] == 'd', new Vector2(float.Parse(step[1..], CultureInfo.InvariantCulture), 0f));
                    break;
                case '|':
                    input.NextFrame();
                    track.Read(input);
                    string edge = input.TouchDown ? "D" : input.TouchUp ? "U" : input.TouchHeld ? "H" : "-";
                    frames.Add(FormattableString.Invariant($"{edge}@{input.TouchPosition.X}"));
                    break;
                case 'S':
                    track.Skip();
                    break;
                case 'R':
                    track.ReleaseHeld();
                    break;
                default:
                    throw new ArgumentException("unknown step " + step);
            }
        }
        return string.Join(' ', frames);
    }

    public static TheoryData<string, string> Scripts => new()
    {
        // A press followed at once by a move, both before the frame: the press counts where the button went down.
        { "d10 d40 | |", "D@10 H@40" },
        { "d10 | d40 |", "D@10 H@40" },
        // A whole click between two frames is a tap: down on one frame, up on the next, each where it happened.
        { "d10 u10 | | |", "D@10 U@10 -@10" },
        { "d10 d40 u50 | | |", "D@10 U@50 -@50" },
        // Two clicks before a frame: each press and release gets a frame of its own, in order.
        { "d10 u10 d20 u20 | | | | |", "D@10 U@10 D@20 U@20 -@20" },
        // A frame whose touches are not read lets the waiting ones go.
        { "d10 u10 S |", "-@10" },
        // A touch ended for the player is released where the pointer is; the button still down is no new press.
        { "d10 | R d20 | u20 | d30 |", "D@10 U@10 -@20 D@30" },
        // More than eight edges waiting: the oldest go in pairs, so a release never comes without its press.
        { "d1 u1 d2 u2 d3 u3 d4 u4 d5 u5 d6 u6 | | | | | | | | | |", "D@3 U@3 D@4 U@4 D@5 U@5 D@6 U@6 -@6 -@6" },
        { "d1 u1 d2 u2 d3 u3 d4 u4 d5 u5 d6 | | | | | | | | |", "D@3 U@3 D@4 U@4 D@5 U@5 D@6 H@6 H@6" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Each_press_and_release_reaches_a_frame_of_its_own_where_it_happened(string script, string frames) =>
        Assert.Equal(frames, Play(script));
}
