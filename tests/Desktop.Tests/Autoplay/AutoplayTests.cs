/*
 * Lets the scripted player play the whole game without a window and checks how far it gets. Start
 * wires up a headless host, in-memory settings and an Autoplayer whose Drive runs before each
 * frame; the test then steps the host until the game asks to quit. Results are read from the
 * player's counters, the "db" setting and the log.
 */
using Desktop.Autoplay;
using Desktop.StandIns;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Game.Platform;
using Harness;

namespace Desktop.Tests.Autoplay;

[Collection("process")]
public class AutoplayTests
{
    [Theory]
    [InlineData(1, "1012222:2222222:2222222:2222222")]
    [InlineData(6, "0000000:1122222:2222222:2222222")]
    public void The_scripted_player_finishes_items_through_taps_and_drags(int items, string record)
    {
        var (host, settings, player) = Start(seed: 1, items);
        using (host)
        {
            // The time allowed grows with the work: 120 seconds for one item and 420 for six.
            // Running out shows up in the checks below.
            host.StepUntil(() => host.Runtime.QuitRequested, maxSeconds: 60f * items + 60f);
            Assert.True(player.IsDone);
            Assert.Equal(items, player.FinishedItems);
            Assert.Equal(record, settings.Values["db"]);
            Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        }
    }

    [Theory]
    [InlineData(AdFillPlan.Fill)]
    [InlineData(AdFillPlan.NoFill)]
    [InlineData(AdFillPlan.Offline)]
    [InlineData(AdFillPlan.Flaky)]
    public void Without_a_limit_it_plays_every_item_and_ends_under_every_fill_plan(AdFillPlan plan)
    {
        // A null item count means no limit, so the run ends only when the player has nothing left
        // to play.
        var (host, settings, player) = Start(seed: 3, null, plan);
        using (host)
        {
            Assert.True(host.StepUntil(() => host.Runtime.QuitRequested, maxSeconds: 3000f));
            Assert.Equal(24, player.FinishedItems);
            // Makes sure the run also went through failed drops and not only perfect ones.
            Assert.True(player.Misses > 0, "the player never missed a drop");
            Assert.Equal("0000000:0000000:0000000:0000000", settings.Values["db"]);
            Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        }
    }

    private static (HeadlessHost Host, MemorySettingsStore Settings, Autoplayer Player) Start(int seed, int? items, AdFillPlan fillPlan = AdFillPlan.Fill)
    {
        var settings = new MemorySettingsStore();
        var host = HeadlessGame.Start(
            new HeadlessOptions { Seed = seed, Settings = settings, Scenes = HeadlessGame.SceneFolder() },
            h => DesktopPlatform.Install(h.Runtime, fillPlan, seed, ios: false, new AnalyticsRecorder()));
        host.DrawFrames = false;
        var player = new Autoplayer(seed, items);
        // Has to be set before the first step, or the early frames would pass without the player.
        // The caller disposes the host.
        host.BeforeFrame = player.Drive;
        return (host, settings, player);
    }
}
