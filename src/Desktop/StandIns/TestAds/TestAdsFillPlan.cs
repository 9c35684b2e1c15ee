namespace Desktop.StandIns.TestAds;

/// <summary>How the test-ads SDK answers loads of non-empty ad unit identifiers.</summary>
public enum TestAdsFillPlan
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

public static class TestAdsFillPlans
{
    /// <summary>The command-line names: fill, nofill, offline, flaky.</summary>
    public static IReadOnlyList<string> Names { get; } = ["fill", "nofill", "offline", "flaky"];

    public static bool TryParse(string? text, out TestAdsFillPlan plan)
    {
        switch (text)
        {
            case "fill":
                plan = TestAdsFillPlan.Fill;
                return true;
            case "nofill":
                plan = TestAdsFillPlan.NoFill;
                return true;
            case "offline":
                plan = TestAdsFillPlan.Offline;
                return true;
            case "flaky":
                plan = TestAdsFillPlan.Flaky;
                return true;
            default:
                plan = TestAdsFillPlan.Fill;
                return false;
        }
    }

    public static TestAdsFillPlan Parse(string text) =>
        TryParse(text, out var plan)
            ? plan
            : throw new ArgumentException($"Unknown ad fill plan \"{text}\"; expected one of {string.Join(", ", Names)}.", nameof(text));
}
