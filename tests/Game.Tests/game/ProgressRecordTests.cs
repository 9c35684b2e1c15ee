/*
 * Checks the progress record, the string under "db" that holds four groups of seven digits, one
 * group per location. The first digit stands for the location and the other six for its items: 0
 * is done, 1 is open and 2 is locked. C_Locking advances the record when an item is finished and
 * validates its form. At start the game either continues from the stored record or replaces an
 * unusable one with the default, after keeping a copy of the store.
 */
using Engine.Logging;
using Engine.Storage;
using Game.Tests.Fixtures;

namespace Game.Tests.game;

[Collection("process")]
public class ProgressRecordTests
{
    /// <summary>
    /// Row two finishes the last item: its whole group becomes 0000000 and the next group opens as
    /// 1122222. At the last location, or when the next one is already open, the record is updated
    /// but no location opens. Finishing an item whose digit is already 0 changes nothing.
    /// </summary>
    [Theory]
    [InlineData("1122222:2222222:2222222:2222222", 0, 1, "1012222:2222222:2222222:2222222", false)]
    [InlineData("1000002:2222222:2222222:2222222", 0, 6, "0000000:1122222:2222222:2222222", true)]
    [InlineData("0000000:0000000:0000000:1000002", 3, 6, "0000000:0000000:0000000:0000000", false)]
    [InlineData("1000002:1122222:2222222:2222222", 0, 6, "0000000:1122222:2222222:2222222", false)]
    [InlineData("1001222:2222222:2222222:2222222", 0, 1, "1001222:2222222:2222222:2222222", false)]
    [InlineData("1000122:2222222:2222222:2222222", 0, 2, "1000122:2222222:2222222:2222222", false)]
    [InlineData("0000000:1000012:2222222:2222222", 1, 5, "0000000:1000001:2222222:2222222", false)]
    public void Finishing_an_item_advances_the_record(string before, int location, int position, string after, bool opensLocation)
    {
        using var game = new GameHost(new MemorySettingsStore(new Dictionary<string, string> { ["db"] = before }));
        // f_AnLockNext receives only the item position and takes the location from the browser, so
        // the selection must be set first.
        game.Browser.m_selectedLoca = location;
        game.Locking.f_AnLockNext(position);
        Assert.Equal(after, game.Record);
        Assert.Equal(opensLocation, game.Locking.m_isLocaOpening);
    }

    /// <summary>
    /// Total length alone is not enough. A group of six beside one of eight, and a leading space
    /// with one digit fewer at the end, both keep the valid 31 characters and are still refused.
    /// </summary>
    [Theory]
    [InlineData("1122222:2222222:2222222:2222222", true)]
    [InlineData("0000000:0000000:0000000:0000000", true)]
    [InlineData("", false)]
    [InlineData("1122222:2222222:2222222", false)]
    [InlineData("1122222:2222222:2222222:2222222:2222222", false)]
    [InlineData("112222:22222222:2222222:2222222", false)]
    [InlineData("1122232:2222222:2222222:2222222", false)]
    [InlineData("1122222;2222222;2222222;2222222", false)]
    [InlineData("1122222:2222222:2222222:222222a", false)]
    [InlineData(" 1122222:2222222:2222222:222222", false)]
    public void Only_four_groups_of_seven_lock_digits_are_a_record(string record, bool valid) =>
        Assert.Equal(valid, C_Locking.f_IsValidRecord(record, 4));

    [Fact]
    public void A_damaged_record_falls_back_to_the_default_and_is_kept()
    {
        var store = new MemorySettingsStore(new Dictionary<string, string> { ["db"] = "0000000:00x", ["other"] = "kept" });
        using var game = new GameHost(store);
        Assert.Equal("1122222:2222222:2222222:2222222", game.Record);
        // The copy is taken before the default is written, so it still holds the damaged text
        // under "db".
        Assert.Single(store.Copies);
        Assert.Equal("0000000:00x", store.Copies[0]["db"]);
        Assert.Contains(game.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("progress record", StringComparison.Ordinal));
        Assert.Equal(C_Enums.Scena.menu, game.Menu.me_scena);
    }

    // Well-formed records that leave nothing to play are handled like damaged ones; ones play can reach are kept.
    [Theory]
    [InlineData("2222222:2222222:2222222:2222222", true)]
    [InlineData("0222222:2222222:2222222:2222222", true)]
    [InlineData("1222222:2222222:2222222:2222222", true)]
    [InlineData("2000000:2100000:2222222:2222222", true)]
    [InlineData("0000000:0000000:0000000:0000000", false)]
    [InlineData("1000000:2222222:2222222:2222222", false)]
    [InlineData("0000000:1222222:2222222:2222222", false)]
    public void A_record_with_nothing_to_play_falls_back_to_the_default_and_is_kept(string record, bool replaced)
    {
        // Replaced records have no item that can be played: everything is locked, or an open item
        // sits in a locked location. A fully finished record is kept. The group 1222222 is
        // replaced when it comes first but kept behind a finished location.
        var store = new MemorySettingsStore(new Dictionary<string, string> { ["db"] = record });
        using var game = new GameHost(store);
        var warnings = game.Host.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Text.Contains("progress record", StringComparison.Ordinal)).ToList();
        if (replaced)
        {
            Assert.Equal("1122222:2222222:2222222:2222222", game.Record);
            Assert.Equal(record, Assert.Single(store.Copies)["db"]);
            // There is a single warning and it quotes the rejected record, so the lost progress
            // can be read from the log.
            Assert.Contains(record, Assert.Single(warnings).Text, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(record, game.Record);
            Assert.Empty(store.Copies);
            Assert.Empty(warnings);
        }
    }

    [Fact]
    public void A_saved_record_is_where_the_next_start_continues()
    {
        // Location 0 is finished and location 1 is open with its first item done, so the menu must
        // unlock and mark location 1 while location 2 stays locked.
        var store = new MemorySettingsStore(new Dictionary<string, string> { ["db"] = "0000000:1012222:2222222:2222222" });
        using var game = new GameHost(store);
        Assert.False(game.Find("Menu/IconLevel/Loc1/Lock").ActiveSelf);
        Assert.True(game.Find("Menu/IconLevel/Loc2/Lock").ActiveSelf);
        Assert.Equal(game.Find("Menu/IconLevel/Loc1").Transform.Position.X, game.Find("Glow").Transform.Position.X, 3);
        // A done location shows neither lock nor glow.
        Assert.False(game.Find("Menu/IconLevel/Loc0/Lock").ActiveSelf);
    }

    [Fact]
    public void The_wobble_lasts_at_least_until_its_fourth_step_and_at_most_one_second()
    {
        using var game = new GameHost();
        var lockIcon = game.Find("Menu/IconLevel/Loc2").GetComponent<C_Lock>()!;
        // The second call comes while the wobble is running. It must neither prolong it past its
        // limit nor leave the lock tilted.
        lockIcon.f_MovingLock();
        lockIcon.f_MovingLock();
        float elapsed = 0f;
        // The two-second cap ends the loop if the wobble never stops, and the range check below
        // then fails.
        while (lockIcon.m_moving && elapsed < 2f)
        {
            game.Host.Step();
            elapsed += game.Host.FrameSeconds;
        }
        // The upper bound is one second plus roughly one frame of 1/60 s, since the end is noticed
        // only after a step.
        Assert.InRange(elapsed, 0.72f, 1.02f);
        Assert.Equal(0f, lockIcon.mh_Lock.Transform.EulerAngles.Z, 3);
    }
}
