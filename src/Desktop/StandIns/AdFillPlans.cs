namespace Desktop.StandIns;

/// <summary>The command-line names of the fill plans: each plan's name in lower case.</summary>
public static class AdFillPlans
{
    private static readonly AdFillPlan[] Plans = Enum.GetValues<AdFillPlan>();

    /// <summary>fill, nofill, offline, flaky: in the order of the enum.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Plans.Select(NameOf)];

    public static string NameOf(AdFillPlan plan) => plan.ToString().ToLowerInvariant();

    public static bool TryParse(string? text, out AdFillPlan plan)
    {
        for (int i = 0; i < Plans.Length; i++)
        {
            if (Names[i] == text)
            {
                plan = Plans[i];
                return true;
            }
        }
        plan = AdFillPlan.Fill;
        return false;
    }

    public static AdFillPlan Parse(string text) =>
        TryParse(text, out var plan)
            ? plan
            : throw new ArgumentException($"Unknown ad fill plan \"{text}\"; expected one of {string.Join(", ", Names)}.", nameof(text));
}
