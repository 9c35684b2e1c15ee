/*
 * Tests the analytics sink that writes events as JSON lines, reading its files back to check
 * types, exact numbers, escaping, the size limit and appending. One test sends the game's start-up
 * events through AnalyticsSdk.Current; the others call the sink directly. All share a fresh
 * temporary folder per test and a headless host that is built before the test and disposed after
 * it.
 */
using System.Text.Json;
using Desktop.StandIns.Analytics;
using Engine;
using Engine.Hosting;
using Game.Analytics;
using Game.Platform;

namespace Desktop.Tests.StandIns;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because
/// AnalyticsSdk.Current and the state reset below belong to the whole process.
/// </summary>
[Collection("process")]
public sealed class AnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing here creates the folder, so the sink has to, and Dispose checks that it
    /// exists before deleting it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "analytics-sink-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public AnalyticsSinkTests()
    {
        // Must come before the host is built, so that the host starts on state that no earlier
        // test has left behind.
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(QFirebase).Assembly);
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_start_up_burst_is_written_line_by_line_with_exact_types_and_values()
    {
        // Set before Init, because Init logs its events at once and they go to the sink that is
        // current then.
        AnalyticsSdk.Current = new JsonlAnalyticsSink(_folder);

        QFirebase.Init();

        // The long decimals are floats widened to double: 0.4f becomes 0.4000000059604645.
        // Rounding them, or writing the long level as an int, would break the match.
        Assert.Equal(
            [
                """{"event":"login","params":[]}""",
                """{"event":"progress","params":[{"name":"percent","type":"double","value":0.4000000059604645}]}""",
                """{"event":"post_score","params":[{"name":"score","type":"int","value":42}]}""",
                """{"event":"join_group","params":[{"name":"group_id","type":"string","value":"spoon_welders"}]}""",
                """{"event":"level_up","params":[{"name":"level","type":"long","value":5},{"name":"character","type":"string","value":"mrspoon"},{"name":"hit_accuracy","type":"double","value":3.140000104904175}]}""",
            ],
            File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl")));
    }

    [Fact]
    public void Doubles_read_back_bit_for_bit()
    {
        var sink = new JsonlAnalyticsSink(_folder);
        double[] values = [(double)0.4f, (double)3.14f, 0.1, 1e-300, double.MaxValue, -0.0];

        foreach (var v in values)
            sink.LogEvent("d", "v", v);

        var read = File.ReadAllLines(sink.FilePath)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params")[0].GetProperty("value").GetDouble());
        // Compares bits and not values, because -0.0 equals 0.0 as a number and a lost sign would
        // go unnoticed.
        Assert.Equal(values.Select(BitConverter.DoubleToInt64Bits), read.Select(BitConverter.DoubleToInt64Bits));
    }

    [Fact]
    public void Texts_are_escaped_so_every_event_stays_one_json_line()
    {
        var sink = new JsonlAnalyticsSink(_folder);

        // The value contains a line break and text that would close its parameter and open another
        // one if it were written unescaped.
        sink.LogEvent("e\"v\nil", "p\u0001", "line1\nline2\"},{\"x");
        // JSON has no number for NaN. The test asks only that the line still parses and keeps the
        // type "double".
        sink.LogEvent("not-finite", "v", double.NaN);

        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(2, lines.Length);
        var e = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("e\"v\nil", e.GetProperty("event").GetString());
        Assert.Equal("line1\nline2\"},{\"x", e.GetProperty("params")[0].GetProperty("value").GetString());
        Assert.Equal("double", JsonDocument.Parse(lines[1]).RootElement.GetProperty("params")[0].GetProperty("type").GetString());
    }

    [Fact]
    public void A_full_file_moves_aside_and_only_one_old_file_is_kept()
    {
        var sink = new JsonlAnalyticsSink(_folder, maxBytes: 200);

        for (int i = 0; i < 30; i++)
            sink.LogEvent("InterShow", "show", i.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(new FileInfo(sink.FilePath).Length <= 200);
        Assert.True(new FileInfo(sink.OldFilePath).Length <= 200);
        Assert.Equal(["analytics.1.jsonl", "analytics.jsonl"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        var last = File.ReadAllLines(sink.FilePath)[^1];
        Assert.Contains("\"value\":\"29\"", last, StringComparison.Ordinal);
        var firstKept = int.Parse(JsonDocument.Parse(File.ReadAllLines(sink.OldFilePath)[0]).RootElement.GetProperty("params")[0].GetProperty("value").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        var total = File.ReadAllLines(sink.OldFilePath).Length + File.ReadAllLines(sink.FilePath).Length;
        // The values run from 0 to 29, so if nothing is lost between the two files, the first kept
        // value plus the lines kept is 30. For example, 26 and 27 in the old file and 28 and 29 in
        // the current one give 26 + 4.
        Assert.Equal(30, firstKept + total);
    }

    [Fact]
    public void The_file_is_appended_to_across_runs()
    {
        new JsonlAnalyticsSink(_folder).LogEvent("a");
        // A second sink on the same folder stands for the next run; it must add to the file and
        // not start it anew.
        new JsonlAnalyticsSink(_folder).LogEvent("b");

        Assert.Equal(2, File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl")).Length);
    }
}
