using Engine.Input;
using Game.Tests.Fixtures;

namespace Game.Tests.game;

[Collection("process")]
public class ScreenControllerTests
{
    [Fact]
    public void First_start_writes_the_default_record_and_shows_the_menu()
    {
        using var game = new GameHost();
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
        Assert.Equal(loc0.Z + 0.3f, glow.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_locked_location_wobbles_its_lock_and_does_not_open()
    {
        using var game = new GameHost();
        var button = game.Find("Menu/IconLevel/Loc1");
        game.Host.Audio.Played.Clear();
        game.Tap(button);
        Assert.True(button.GetComponent<C_Lock>()!.m_moving);
        Assert.Single(game.Host.Audio.Played);
        Assert.StartsWith("lock_", game.Host.Audio.Played[0], StringComparison.Ordinal);
        Assert.Equal(1f, button.Transform.LocalScale.X);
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

    [Fact]
    public void A_locked_item_wobbles_instead_of_opening()
    {
        using var game = new GameHost();
        game.OpenLocation(0);
        var card = game.Card(0, 3);
        game.Tap(card.SceneObject);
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
        game.Host.Drag(new System.Numerics.Vector2(5, 5), new System.Numerics.Vector2(300, 300));
        Assert.Null(game.Menu.mh_transItemChild);
        game.Host.PressKey(KeyCode.Escape);
        game.Host.StepSeconds(1f);
        Assert.Equal(C_Enums.Scena.equip, game.Menu.me_scena);
    }
}
