using Desktop.AdMonitor;
using Desktop.Assets;
using Desktop.Hosting;
using Desktop.StandIns.TestAds;
using Desktop.Tests.Replay;
using Desktop.Tests.Support;

namespace Desktop.Tests.Monitor;

/// <summary>The monitor as the window runs it, less the drawing: it fits any window and changes nothing in the run it watches.</summary>
[Collection("process")]
public sealed class MonitorLayerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Wider than the shipped font's glyphs, so what fits here fits on the screen.
    private static float Measure(string text, float size) => text.Length * size * 0.62f;

    /// <summary>Installs a monitor that is never shown, shown from the first frame, or not there at all.</summary>
    private sealed class Watch(string mode, int width = 1280, int height = 720) : TestExtension
    {
        public MonitorLayer? Layer { get; private set; }

        public List<TestAdRequestRecord> Requests { get; } = [];

        public long HiddenBytes { get; private set; }

        public int MeasuredFrames { get; private set; }

        public int LaidOut { get; private set; }

        public override void Install(HostContext context)
        {
            if (mode != "none")
            {
                var layer = new MonitorLayer(context);
                Layer = layer;
                bool first = true;
                BeforeEachStep(_ =>
                {
                    // The frames after the holders exist: a hidden monitor allocates nothing, ad events included.
                    bool measure = mode == "hidden" && layer.Model.Units.Count == 7 && layer.Model.EventCount > 0;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    if (first && mode == "shown")
                        layer.Toggle();
                    layer.AfterStep();
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (measure)
                    {
                        HiddenBytes += used;
                        MeasuredFrames++;
                    }
                    first = false;
                    if (layer.Lay(width, height, Measure) is not null)
                        LaidOut++;
                });
            }
            AtRunEnd(() => Requests.AddRange(context.StandIns!.Ads.Requests));
        }
    }

    private (Watch Watch, string Folder) Play(string mode, string plan)
    {
        var watch = new Watch(mode);
        // Mode and plan are both in the folder name, so the three runs of one test never share
        // saved data.
        string data = _folder.File(mode + "-" + plan);
        var result = InProcessRun.Run(AssetPaths.BesideProgram,
            ["--headless", "--autoplay", "--items", "2", "--ads", plan, "--seed", "4", "--data-dir", data], [.. InstalledExtensions.All, watch]);
        Assert.True(result.ExitCode == 0, result.ToString());
        return (watch, data);
    }

    [Theory]
    [InlineData("flaky")]
    [InlineData("offline")]
    public void The_monitor_shown_or_hidden_changes_nothing_in_the_run_and_hidden_allocates_nothing(string plan)
    {
        // The three runs have the same plan, seed and item count. The mode is the one thing that
        // differs besides the folder, so a difference in the results points to the monitor.
        var (none, noneData) = Play("none", plan);
        var (hidden, hiddenData) = Play("hidden", plan);
        var (shown, shownData) = Play("shown", plan);

        // Two empty lists would compare equal below, so the baseline must have made requests.
        Assert.NotEmpty(none.Requests);
        foreach (var (watch, data) in new[] { (hidden, hiddenData), (shown, shownData) })
        {
            RunFiles.AssertSameRun(noneData, data);
            Assert.Equal(none.Requests, watch.Requests);
        }
        Assert.True(shown.Layer!.Visible);
        Assert.True(shown.LaidOut > 100);
        Assert.True(shown.Layer.Model.EventCount > 0);
        Assert.Equal(7, shown.Layer.Model.Units.Count);
        // Only the flaky plan is required to get an interstitial on screen; offline is held to the
        // event and unit checks alone.
        if (plan == "flaky")
            Assert.True(shown.Layer.Model.InterstitialsShown > 0);
        Assert.False(hidden.Layer!.Visible);
        Assert.Equal(0, hidden.LaidOut);
        // Zero bytes would prove nothing if no step had been measured, so more than 100 must have
        // been.
        Assert.True(hidden.MeasuredFrames > 100, hidden.MeasuredFrames.ToString());
        Assert.Equal(0, hidden.HiddenBytes);
    }

    // Every line inside the panel and the window, text never below 12 px, at the smallest and largest windows.
    [Theory]
    [InlineData(640, 360)]
    [InlineData(720, 360)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void Every_line_fits_the_panel_and_the_window_at_a_readable_size(int width, int height)
    {
        var watch = new Watch("shown", width, height);
        var result = InProcessRun.Run(AssetPaths.BesideProgram,
            ["--headless", "--autoplay", "--items", "1", "--ads", "flaky", "--seed", "4", "--data-dir", _folder.File("fit")], [.. InstalledExtensions.All, watch]);
        Assert.True(result.ExitCode == 0, result.ToString());

        var layout = watch.Layer!.Lay(width, height, Measure)!;
        Assert.InRange(layout.Size, MonitorLayout.MinTextSize, 18f * Math.Max(1f, height / 1080f));
        Assert.InRange(layout.Panel.Width, 1f, width);
        Assert.InRange(layout.Panel.Height, 1f, height);
        Assert.NotEmpty(layout.Placed);
        foreach (var p in layout.Placed)
        {
            Assert.True(p.X >= 0f && p.X + p.Width <= layout.Panel.Width, $"\"{p.Text}\" runs past the panel's side");
            Assert.True(p.Y >= 0f && p.Y + layout.Size <= layout.Panel.Height, $"\"{p.Text}\" runs past the panel's bottom");
        }
        // Cells side by side on a line keep apart: each ends before the next one's column begins.
        foreach (var line in layout.Placed.GroupBy(p => p.Y))
        {
            var across = line.OrderBy(p => p.X).ToArray();
            for (int i = 1; i < across.Length; i++)
                Assert.True(across[i - 1].X + across[i - 1].Width <= across[i].X, $"\"{across[i - 1].Text}\" runs into \"{across[i].Text}\"");
        }
        // The long lines are all there, wrapped rather than cut.
        Assert.Contains(layout.Placed, p => p.Text.StartsWith("ca-app-pub-", StringComparison.Ordinal));
        if (height >= 720)
            Assert.Equal(0, layout.RowsLeftOut);
    }

}
