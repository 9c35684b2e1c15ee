/*
 * Drives the menu, location and assembly screens as a player would and checks the state they leave
 * in me_scena, which reads menu, loca, equip or, during the fade into the assembly screen, none. A
 * test builds its own GameHost, acts through taps, keys or OnClick, steps the host so that input
 * and fades run, then reads scene objects, sounds and outgoing calls. Audio.Played keeps growing,
 * so the tests that count sounds clear it just before they act.
 */
using Engine.Input;
using Engine.Physics;
using Engine.Storage;
using Game.Tests.Fixtures;

namespace Game.Tests.game;

/// <summary>
/// xUnit does not run classes of one collection in parallel. Booting a game resets class-wide
/// fields for the whole process, so two games at once would disturb each other.
/// </summary>
[Collection("process")]
public class ScreenControllerTests
{
    [Fact]
    public void First_start_writes_the_default_record_and_shows_the_menu()
    {
        using var game = new GameHost();
        // The record has one group of seven digits per location: the location itself, then its six
        // items. 0 is finished, 1 open, 2 locked, so "1122222" opens location 0 and its item 0
        // only.
        Assert.Equal("1122222:2222222:2222222:2222222", game.Record);
        Assert.Equal(C_Enums.Scena.menu, game.Menu.me_scena);
        Assert.True(game.Find("Menu").ActiveSelf);
        Assert.False(game.Find("Locations").ActiveSelf);
        Assert.False(game.Find("Menu/IconLevel/Loc0/Lock").ActiveSelf);
        for (int l = 1; l < 4; l++)
            Assert.True(game.Find($"Menu/IconLevel/Loc{l}/Lock").ActiveSelf);
        var glow = game.Find("Glow");
        Assert.True(glow.ActiveSelf);
        var loc0 = game.Find("Menu/IconLevel/Loc0").Transform.Position;
        Assert.Equal(loc0.X, glow.Transform.Position.X, 3);
        // The glow shares the location's X but stands 0.3 away in Z, so the depths differ by
        // design; both are compared to three decimals.
        Assert.Equal(loc0.Z + 0.3f, glow.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_locked_location_wobbles_its_lock_and_does_not_open()
    {
        using var game = new GameHost();
        var button = game.Find("Menu/IconLevel/Loc1");
        // Drops the sounds of the start, so that the single sound asserted below is the tap's own.
        game.Host.Audio.Played.Clear();
        game.Tap(button);
        Assert.True(button.GetComponent<C_Lock>()!.m_moving);
        Assert.Single(game.Host.Audio.Played);
        Assert.StartsWith("lock_", game.Host.Audio.Played[0], StringComparison.Ordinal);
        Assert.Equal(1f, button.Transform.LocalScale.X);
        // Two seconds are enough for a fade to end, so a state that is still menu shows that none
        // began; the wobble must be over by then too.
        game.Host.StepSeconds(2f);
        Assert.Equal(C_Enums.Scena.menu, game.Menu.me_scena);
        Assert.False(button.GetComponent<C_Lock>()!.m_moving);
    }

    [Fact]
    public void An_open_location_fades_to_its_items_and_escape_fades_back()
    {
        using var game = new GameHost();
        game.OpenLocation(0);
        Assert.Equal(C_Enums.Scena.loca, game.Menu.me_scena);
        Assert.Contains("play", game.Host.Audio.Played);
        Assert.True(game.Find("Locations/Loca0").ActiveSelf);
        Assert.False(game.Find("Menu").ActiveSelf);
        Assert.False(game.Find("Locations/Loca0/Content/Item_0/Lock").ActiveSelf);
        // Digits 2 to 6 of "1122222" are items 1 to 5, which are 2 and so still show their locks.
        for (int i = 1; i < 6; i++)
            Assert.True(game.Find($"Locations/Loca0/Content/Item_{i}/Lock").ActiveSelf);

        game.Host.PressKey(KeyCode.Escape);
        game.Host.StepSeconds(2f);
        Assert.Equal(C_Enums.Scena.menu, game.Menu.me_scena);
        Assert.True(game.Find("Menu").ActiveSelf);
    }

    [Fact]
    public void Escape_on_the_menu_does_nothing()
    {
        using var game = new GameHost();
        game.Host.PressKey(KeyCode.Escape);
        // One frame is enough for the key to be handled; a fade begun by it would show as an
        // active Fader.
        game.Host.Step();
        Assert.False(game.Find("Fader").ActiveSelf);
        Assert.Equal(C_Enums.Scena.menu, game.Menu.me_scena);
    }

    [Theory]
    [InlineData(C_Enums.Button.goAllGames)]
    [InlineData(C_Enums.Button.sound)]
    [InlineData(C_Enums.Button.admob)]
    public void Silent_buttons_do_nothing(C_Enums.Button button)
    {
        using var game = new GameHost();
        game.Host.Audio.Played.Clear();
        // Calls the handler directly, without touch or picking, so only its choice of action is
        // tested.
        game.Menu.OnClick(button);
        game.Host.Step();
        Assert.Empty(game.Host.Audio.Played);
        Assert.False(game.Find("Fader").ActiveSelf);
    }

    [Fact]
    public void Back_on_the_menu_only_plays_the_button_sound()
    {
        using var game = new GameHost();
        game.Host.Audio.Played.Clear();
        game.Menu.OnClick(C_Enums.Button.back);
        game.Host.Step();
        Assert.Equal(["but"], game.Host.Audio.Played);
        Assert.False(game.Find("Fader").ActiveSelf);
    }

    // The menu's corner buttons as a player taps them: rate and site sound the button and open their link; quit
    // asks for the quit dialog (with the device language) and plays no sound.
    [Theory]
    [InlineData("Menu/BottomLeft/Rate", "but", "market://details?id=")]
    [InlineData("Menu/BottomLeft/Site", "but", "http")]
    [InlineData("Menu/BottomRight/Quit", null, null)]
    public void The_menus_corner_buttons_sound_and_act_as_they_should(string button, string? sound, string? link)
    {
        using var game = new GameHost();
        game.Host.Audio.Played.Clear();
        game.TapAndSettle(game.Find(button));

        // A null sound in the case data stands for silence: the list must then be empty, not hold
        // a null.
        Assert.Equal(sound is null ? [] : [sound], game.Host.Audio.Played);
        var quits = game.Java.Named("AppTryQuitShow").ToArray();
        // The link tells the cases apart: without one, exactly one quit call and no opened address
        // are expected; with one, exactly one address and no quit call. Only the start of the
        // address is compared.
        if (link is null)
        {
            Assert.Empty(game.Host.Urls.Opened);
            Assert.Equal([10], Assert.Single(quits).Args);
        }
        else
        {
            Assert.StartsWith(link, Assert.Single(game.Host.Urls.Opened), StringComparison.Ordinal);
            Assert.Empty(quits);
        }
        Assert.Equal(C_Enums.Scena.menu, game.Menu.me_scena);
        Assert.False(game.Find("Fader").ActiveSelf);
    }

    // From the tap on an item until the fader opens the assembly screen nothing reacts: another card, the location's
    // buttons and the escape key all find the state none.
    [Fact]
    public void While_fading_into_the_assembly_screen_taps_and_escape_find_the_state_none()
    {
        // Opens the six items of location 0. With the default record card 1 would be locked, and
        // its failure to open would say nothing about the state none.
        var store = new MemorySettingsStore(new Dictionary<string, string> { ["db"] = "1111111:2222222:2222222:2222222" });
        using var game = new GameHost(store);
        game.OpenLocation(0);
        game.Host.Audio.Played.Clear();
        game.Tap(game.Card(0, 0).SceneObject);
        Assert.Equal(C_Enums.Scena.none, game.Menu.me_scena);
        Assert.Equal(["item"], game.Host.Audio.Played);

        game.Tap(game.Card(0, 1).SceneObject);
        Assert.Equal(C_Enums.Scena.none, game.Menu.me_scena);
        game.Tap(game.Find("Locations/ButLoca/TopLeft/Back"));
        game.Tap(game.Find("Locations/ButLoca/TopRight/Refresh"));
        game.Host.PressKey(KeyCode.Escape);
        game.Host.Step();
        Assert.Equal(C_Enums.Scena.none, game.Menu.me_scena);
        // The list was not cleared since the first tap, so a lone "item" proves that the second
        // card, both buttons and the key stayed silent.
        Assert.Equal(["item"], game.Host.Audio.Played);

        game.Host.StepSeconds(2f);
        Assert.Equal(C_Enums.Scena.equip, game.Menu.me_scena);
        // The selection must still be the first card: a tap let through during the fade would have
        // replaced it with card 1.
        Assert.Same(game.Card(0, 0), game.Browser.f_GetItemSelected());
        Assert.Equal(["item"], game.Host.Audio.Played);
    }

    // On the assembly screen the card's own pick box is off, so a waiting piece that lies over the card (as it would
    // where a panel slot meets the card) is picked rather than the card; back on the location the card is picked again.
    [Fact]
    public void On_the_assembly_screen_a_piece_over_the_card_is_picked_and_not_the_card()
    {
        using var game = new GameHost();
        game.OpenLocation(0);
        game.OpenItem(0, 0);
        var card = game.Card(0, 0);
        Assert.False(card.SceneObject.GetComponent<PickBox>()!.Enabled);
        var piece = card.ml_extraItemChild[0].mh_transItemChild;
        // Takes the card's X and Y but keeps the piece's own Z, so the two overlap on screen while
        // the piece stays at its depth.
        piece.Position = new System.Numerics.Vector3(card.mh_trans.Position.X, card.mh_trans.Position.Y, piece.Position.Z);

        game.Host.TouchDown(game.ScreenOf(piece.SceneObject));
        game.Host.Step();
        Assert.Same(piece, game.Menu.mh_transItemChild);
        game.Host.TouchUp(game.ScreenOf(piece.SceneObject));
        game.Host.StepSeconds(0.5f);

        game.AssembleOpenItem();
        game.Host.StepSeconds(4f);
        Assert.Equal(C_Enums.Scena.loca, game.Menu.me_scena);
        // The pick box must come back on with the location screen, or the card could not be tapped
        // again.
        Assert.True(card.SceneObject.GetComponent<PickBox>()!.Enabled);
    }

    [Fact]
    public void A_locked_item_wobbles_instead_of_opening()
    {
        using var game = new GameHost();
        game.OpenLocation(0);
        var card = game.Card(0, 3);
        game.Tap(card.SceneObject);
        // The second tap lands while the lock may still be wobbling; it must neither open the item
        // nor leave the lock at rest.
        game.Tap(card.SceneObject);
        Assert.True(card.GetComponent<C_Lock>()!.m_moving);
        game.Host.StepSeconds(2f);
        Assert.Equal(C_Enums.Scena.loca, game.Menu.me_scena);
    }

    [Fact]
    public void Touching_the_assembly_screen_outside_a_piece_does_nothing()
    {
        using var game = new GameHost();
        game.OpenLocation(0);
        game.OpenItem(0, 0);
        Assert.Equal(C_Enums.Scena.equip, game.Menu.me_scena);
        // Drags from near a window corner, where no piece lies, so nothing may be picked up.
        game.Host.Drag(new System.Numerics.Vector2(5, 5), new System.Numerics.Vector2(300, 300));
        Assert.Null(game.Menu.mh_transItemChild);
        game.Host.PressKey(KeyCode.Escape);
        game.Host.StepSeconds(1f);
        // Escape leads back from a location but not from the assembly screen, so the state stays
        // equip even after a second.
        Assert.Equal(C_Enums.Scena.equip, game.Menu.me_scena);
    }
}
