/*
 * Checks what surrounds the return from the assembly screen: the analytics events sent at start,
 * the interstitial requests and the opening of the next location. The requests are observed as
 * "InterShow" events in the recorded analytics, so tests clear that list just before they finish
 * an item.
 */
using Engine.Logging;
using Engine.Storage;
using Game.Tests.Fixtures;

namespace Game.Tests.game;

[Collection("process")]
public class ReturnFromAssemblyTests
{
    [Fact]
    public void The_game_starts_without_an_error_and_starts_analytics_once()
    {
        using var game = new GameHost();
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(5, game.Analytics.Events.Count);
    }

    [Fact]
    public void Returning_without_a_new_location_asks_for_one_interstitial()
    {
        using var game = new GameHost();
        game.OpenLocation(0);
        game.OpenItem(0, 0);
        game.Analytics.Clear();
        game.AssembleOpenItem();
        game.Host.StepSeconds(2.5f);
        Assert.Equal(C_Enums.Scena.loca, game.Menu.me_scena);
        Assert.Single(game.Analytics.Events, e => e.Name == "InterShow");
    }

    [Fact]
    public void The_sixth_item_opens_the_next_location_fades_to_the_menu_and_asks_for_two_interstitials()
    {
        // Only the last item of location 0 is left. It is item 5 for OpenItem and digit 6 in the
        // record.
        var store = new MemorySettingsStore(new Dictionary<string, string> { ["db"] = "1000001:2222222:2222222:2222222" });
        using var game = new GameHost(store);
        game.OpenLocation(0);
        game.OpenItem(0, 5);
        game.Analytics.Clear();
        game.AssembleOpenItem();
        // The new record is in place as soon as the last piece is set, before any screen changes.
        Assert.Equal("0000000:1122222:2222222:2222222", game.Record);
        game.Host.StepSeconds(2.2f);
        // The location shows under the fader for a moment, then the menu with the new location open.
        Assert.Equal(C_Enums.Scena.loca, game.Menu.me_scena);
        Assert.Equal(2, game.Analytics.Events.Count(e => e.Name == "InterShow"));
        game.Host.StepSeconds(2f);
        Assert.Equal(C_Enums.Scena.menu, game.Menu.me_scena);
        Assert.False(game.Find("Menu/IconLevel/Loc1/Lock").ActiveSelf);
        Assert.Equal(game.Find("Menu/IconLevel/Loc1").Transform.Position.X, game.Find("Glow").Transform.Position.X, 3);
        // The flag is set when the item is finished and must be cleared by the time the menu
        // shows, or a later return would open a location again.
        Assert.False(game.Locking.m_isLocaOpening);
    }

    [Fact]
    public void A_second_scene_load_does_not_start_analytics_again()
    {
        using var game = new GameHost();
        // The load is only requested here and takes effect while frames run. The event count of
        // five covers both loads, so the second one added none.
        game.Host.Runtime.RequestSceneLoad("game");
        game.Host.Step(3);
        Assert.Equal(5, game.Analytics.Events.Count);
        Assert.Equal(2, game.Host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("Create ", StringComparison.Ordinal)));
    }
}
