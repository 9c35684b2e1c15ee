using Desktop.StandIns.AdOverlays;

namespace Desktop.StandIns.TestAds;

/// <summary>One load request as the test-ads SDK received it, and the answer it will give.</summary>
/// <param name="Failure">The failure message of the answer, or null when it fills.</param>
public sealed record TestAdRequestRecord(TestAdKind Kind, string AdUnitId, bool? ChildDirected, string? Failure, double RequestedAt, double AnswerAt);
