using Engine.Core;

namespace Desktop.StandIns.AdOverlays;

/// <summary>How a test banner looks: its colours, the size of its letters (a fraction of its height) and its label.</summary>
public sealed record BannerAdLook(Color Fill, Color Edge, Color Ink, Color Badge, float FontScale, string Label);
