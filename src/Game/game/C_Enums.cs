namespace Game;

/// <summary>The game's two enumerations.</summary>
public class C_Enums
{
    /// <summary>The screen state.</summary>
    public enum Scena
    {
        none = 0,
        menu = 1,
        equip = 2,
        loca = 3,
    }

    /// <summary>The action of a tappable button.</summary>
    public enum Button
    {
        goMenu = 0,
        goGoogle = 1,
        goQuarn = 2,
        goAllGames = 3,
        sound = 4,
        admob = 5,
        quit = 6,
        back = 7,
        refresh = 8,
        loc_0 = 9,
        loc_1 = 10,
        loc_2 = 11,
        loc_3 = 12,
    }
}
