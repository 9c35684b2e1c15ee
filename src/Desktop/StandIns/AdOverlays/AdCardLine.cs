namespace Desktop.StandIns.AdOverlays;

/// <summary>
/// A line of text on the card of a full-screen test ad: from <paramref name="Top"/> of the card's height down,
/// <paramref name="Height"/> of it high, letters <paramref name="FontScale"/> of the screen's short side.
/// </summary>
public readonly record struct AdCardLine(float Top, float Height, float FontScale, string Text = "");
