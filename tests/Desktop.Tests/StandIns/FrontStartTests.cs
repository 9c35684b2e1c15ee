/*
 * Loads a small scene twice against a real analytics file and checks that the advertising layer
 * and its first events are made only once. StartLikeTheGame stands in for the game's controller,
 * and the sink's file is read back line by line.
 */
using Desktop.StandIns.Analytics;
using Engine.Core;
using Engine.Logging;
using Engine.Scenes;
using Game.Ads;
using Game.Analytics;

namespace Desktop.Tests.StandIns;

/// <summary>A first start from a fresh data folder, done the way the game's controller does it.</summary>
[Collection("process")]
public sealed class FrontStartTests : IDisposable
{
    /// <summary>
    /// A fresh Guid for each test instance keeps the event file free of lines from earlier runs.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "front-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_first_start_logs_two_creation_warnings_and_five_events_and_a_second_load_neither()
    {
        var sink = new JsonlAnalyticsSink(_folder);
        using var f = new FrontDesktopFixture(analytics: sink);
        // The scene below names its component by type name, so the assembly has to be registered
        // before the load.
        ComponentTypes.Register(typeof(StartLikeTheGame).Assembly);
        f.Host.AddDocument("start", """{ "objects": [ { "name": "Menu", "components": [ { "type": "StartLikeTheGame" } ] } ] }""");

        f.Host.LoadScene("start");
        f.Host.Step();
        // The second load runs Start again, but getInstance is no longer null, so Init is skipped
        // and the file stays at five lines.
        f.Host.LoadScene("start");
        f.Host.Step();

        Assert.Equal(
            ["Create _QuarnManager ...", "Create _QuarnSDKOnlyAdmob ..."],
            f.Log.Where(e => e.Level == LogLevel.Warning && e.Text.StartsWith("Create ", StringComparison.Ordinal)).Select(e => e.Text));
        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(["login", "progress", "post_score", "join_group", "level_up"],
            lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        // The long fractions are floats widened to double: 0.4f becomes 0.4000000059604645 and,
        // further down, 3.14f becomes 3.140000104904175.
        Assert.Contains("\"value\":0.4000000059604645", lines[1], StringComparison.Ordinal);
        Assert.Contains("{\"name\":\"level\",\"type\":\"long\",\"value\":5}", lines[4], StringComparison.Ordinal);
        Assert.Contains("{\"name\":\"hit_accuracy\",\"type\":\"double\",\"value\":3.140000104904175}", lines[4], StringComparison.Ordinal);
    }
}

/// <summary>Starts the advertising layer as the game's controller does: analytics only on the creating read.</summary>
public sealed class StartLikeTheGame : Component
{
    protected override void Start()
    {
        if (QuarnManager.getInstance is null)
            QFirebase.Init();
    }
}
