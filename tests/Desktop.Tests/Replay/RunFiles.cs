namespace Desktop.Tests.Replay;

/// <summary>Compares what two runs left in their data folders: progress record, analytics and the game's log lines.</summary>
public static class RunFiles
{
    // Lines of the host about the run itself (its folder, window, drawing figures, the replay), not of the game.
    private static readonly string[] HostLines =
    [
        "info: Scene \"",
        "info: Drew ",
        "info: The window's back buffer keeps",
        "info: Ran ",
        "info: Replay of ",
        "info: The replay ended as recorded",
        "warning: No sound device",
    ];

    public static string[] GameLog(string folder) =>
        File.ReadAllLines(Path.Combine(folder, "player.log")).Where(l => !HostLines.Any(l.StartsWith)).ToArray();

    public static void AssertSameRun(string recorded, string played)
    {
        Assert.Equal(File.ReadAllText(Path.Combine(recorded, "prefs.json")), File.ReadAllText(Path.Combine(played, "prefs.json")));
        var analytics = File.ReadAllLines(Path.Combine(recorded, "analytics.jsonl"));
        Assert.NotEmpty(analytics);
        Assert.Equal(analytics, File.ReadAllLines(Path.Combine(played, "analytics.jsonl")));
        var log = GameLog(recorded);
        Assert.Contains(log, l => l.Contains("FailedToLoad", StringComparison.Ordinal));
        Assert.Equal(log, GameLog(played));
    }
}
