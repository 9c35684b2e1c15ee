using Engine.Core;

namespace Desktop.StandIns.AdOverlays;

/// <summary>How a full-screen test ad looks: its colours, the lines on its card and the hint under it.</summary>
public sealed record FullScreenAdLook(Color Back, Color Card, Color Ink, IReadOnlyList<AdCardLine> Lines, string Footer)
{
    /// <summary>A rewarded video's countdown line (its text is the countdown).</summary>
    public AdCardLine Status { get; init; } = new(0.7f, 0.2f, 0.05f);

    /// <summary>A rewarded video's hint once the reward is given.</summary>
    public string FooterWhenRewarded { get; init; } = Footer;

    /// <summary>The same look with one more line on the card.</summary>
    public FullScreenAdLook WithLine(AdCardLine line) => this with { Lines = [.. Lines, line] };
}
