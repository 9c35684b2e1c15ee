namespace Desktop.Assets;

/// <summary>
/// The scenes a run can load (assets/scenes/NAME.json): the one list the command line checks --scene against and the
/// scene choice picks from. A new scene is one more name here.
/// </summary>
public static class SceneNames
{
    public const string Game = "game";
    public const string Console = "console";
    public const string Mediation = "mediation";
    public const string Demo = "demo";

    public static IReadOnlyList<string> All { get; } = [Game, Console, Mediation, Demo];
}
