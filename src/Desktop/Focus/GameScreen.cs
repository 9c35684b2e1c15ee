using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Storage;
using Game;

namespace Desktop.Focus;

/// <summary>Which of the game's screens is up.</summary>
public enum GameScreenKind
{
    /// <summary>No game in the scene (the consoles, the demo), or a screen between two.</summary>
    None,
    Menu,
    Location,
    Assembly,
}

/// <summary>
/// What the desktop's own players of the game (the focus, the scripted player) see of it: which screen and location
/// is up, where the glow stands, which piece is held, which pick boxes are controls, the empty places of the card
/// being assembled and where the buttons a player presses are. It is the one desktop type that reads the game's
/// objects, their tags and names; the others ask it. <see cref="Look"/> once a frame, before asking.
/// </summary>
public sealed partial class GameScreen
{
    private const string ControllerName = "GameController";
    private const string PieceTag = "itemChild";
    private static readonly string[] ControlTags = ["but", "item", PieceTag];

    private SceneObject? _controllerObject;
    private C_Menu? _menu;
    private EngineRuntime? _runtime;

    /// <summary>The scene has the game's controller (not a console or the demo).</summary>
    public bool HasGame => _menu is not null;

    public GameScreenKind Kind => _menu?.me_scena switch
    {
        C_Enums.Scena.menu => GameScreenKind.Menu,
        C_Enums.Scena.loca => GameScreenKind.Location,
        C_Enums.Scena.equip => GameScreenKind.Assembly,
        _ => GameScreenKind.None,
    };

    /// <summary>The screen's name in reports ("menu", "loca", "equip"; "scene" without a game).</summary>
    public string Name => _menu is C_Menu menu ? menu.me_scena.ToString() : "scene";

    /// <summary>The location chosen (open or last opened), or -1 without a game.</summary>
    public int Location => _menu?.mc_locations.m_selectedLoca ?? -1;

    /// <summary>The piece the game holds on the assembly screen (picked and not yet let go), else null.</summary>
    public Transform? HeldPiece => _menu is { me_scena: C_Enums.Scena.equip } menu ? menu.mh_transItemChild : null;

    /// <summary>The progress record as stored, or null before the game first wrote it.</summary>
    public static string? Record => StoredSettings.HasKey(C_Locking.mk_db) ? StoredSettings.GetString(C_Locking.mk_db) : null;

    /// <summary>Finds the game's controller again when the scene changed.</summary>
    public void Look(EngineRuntime runtime)
    {
        _runtime = runtime;
        if (_controllerObject is { IsDestroyed: false })
            return;
        _controllerObject = null;
        _menu = null;
        if (Root(runtime, ControllerName) is SceneObject o)
        {
            _controllerObject = o;
            _menu = o.GetComponent<C_Menu>();
        }
    }

    /// <summary>Whether a pick box is something a player presses: a button or an item card, or a waiting piece.</summary>
    public static bool IsControl(PickBox box, out bool piece)
    {
        string tag = box.SceneObject.Tag;
        piece = tag == PieceTag;
        return Array.IndexOf(ControlTags, tag) >= 0;
    }

    /// <summary>Where the glow (the game's marker of what to open next) stands, in window pixels, when it is shown.</summary>
    public bool TryGlow(out Vector2 window)
    {
        window = default;
        if (_runtime is not EngineRuntime runtime || _menu?.mc_locking.mc_sun is not { } sun || !sun.SceneObject.ActiveInHierarchy
            || runtime.MainCamera is not { } camera)
            return false;
        var area = runtime.GameArea;
        window = camera.WorldToScreenPoint(sun.Transform.Position) + new Vector2(area.X, area.Y);
        return true;
    }

    /// <summary>
    /// The pieces of the card being assembled that still wait, with the world point where the drop test looks for each
    /// (the card's position plus the piece's place inside it), in the card's order of pieces.
    /// </summary>
    public void AddEmptyPlaces(List<(Transform Piece, Vector3 Place)> into)
    {
        if (_menu is null)
            return;
        var card = _menu.mc_locations.f_GetItemSelected();
        var at = card.mh_trans.Position;
        var pieces = card.ml_extraItemChild;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.mh_boxCollider is not { Enabled: true })
                continue;
            into.Add((piece.mh_transItemChild, new Vector3(at.X + piece.m_oneTwoPos.X, at.Y + piece.m_oneTwoPos.Y, 0f)));
        }
    }

    /// <summary>The fader covers the screen (a fade is under way).</summary>
    public bool Fading => _runtime is EngineRuntime runtime && Root(runtime, "Fader") is { ActiveInHierarchy: true };

    /// <summary>The menu's button of a location, or null.</summary>
    public Transform? LocationButton(int location) => _menu?.mh_menu.Transform.Find($"IconLevel/Loc{location}");

    /// <summary>The location screen's back button, or null.</summary>
    public Transform? BackButton => _runtime is EngineRuntime runtime ? Root(runtime, "Locations")?.Transform.Find("ButLoca/TopLeft/Back") : null;

    /// <summary>The card of an item of the chosen location.</summary>
    public Transform ItemCard(int item)
    {
        var browser = _menu!.mc_locations;
        return browser.ml_locations[browser.m_selectedLoca].ml_items[item].Transform;
    }

    /// <summary>The card being assembled.</summary>
    public Transform AssemblyCard => _menu!.mc_locations.f_GetItemSelected().Transform;

    /// <summary>The pieces of the card being assembled that can still be picked, in the card's order of children.</summary>
    public void AddWaitingPieces(List<Transform> into)
    {
        foreach (var child in AssemblyCard.Children)
        {
            var o = child.SceneObject;
            if (o.Tag == PieceTag && o.GetComponent<PickBox>() is { Enabled: true })
                into.Add(child);
        }
    }

    /// <summary>Where a piece belongs in the picture, in world units from the card's position; zero for a stranger.</summary>
    public Vector3 PlaceInCard(Transform piece)
    {
        foreach (var p in _menu!.mc_locations.f_GetItemSelected().ml_extraItemChild)
        {
            if (p.mh_transItemChild == piece)
                return p.m_oneTwoPos;
        }
        return Vector3.Zero;
    }

    private static SceneObject? Root(EngineRuntime runtime, string name)
    {
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.Transform.Parent is null && o.Name == name)
                return o;
        }
        return null;
    }
}
