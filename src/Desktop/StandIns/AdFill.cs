namespace Desktop.StandIns;

/// <summary>The one fill decision of the ad stand-ins: what a load is answered under a fill plan.</summary>
public static class AdFill
{
    public const string NoFill = "No Fill";
    public const string NetworkError = "Network Error";

    /// <summary>Null for a fill, otherwise the failure message; only the flaky plan rolls the seeded dice.</summary>
    public static string? Decide(AdFillPlan plan, Random random)
    {
        switch (plan)
        {
            case AdFillPlan.Fill:
                return null;
            case AdFillPlan.NoFill:
                return NoFill;
            case AdFillPlan.Offline:
                return NetworkError;
            default:
                double roll = random.NextDouble();
                return roll < 0.6 ? null : roll < 0.85 ? NoFill : NetworkError;
        }
    }
}
