namespace Desktop.StandIns;

/// <summary>How the ad stand-ins answer loads of non-empty ad unit identifiers, chosen with --ads.</summary>
public enum AdFillPlan
{
    /// <summary>Every load fills.</summary>
    Fill,

    /// <summary>Every load fails with "No Fill".</summary>
    NoFill,

    /// <summary>Every load fails with "Network Error".</summary>
    Offline,

    /// <summary>A seeded mix of fills, "No Fill" and "Network Error".</summary>
    Flaky,
}
