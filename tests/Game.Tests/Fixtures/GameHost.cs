/*
 * Runs the actual game scene without a window and plays it through screen input, with recorders in
 * place of the Java, ad and analytics services. The constructor brings the game up to its first
 * frame; after that, tests find objects by path, turn their world positions into screen points,
 * and tap or drag there. The helpers that settle also step the clock, so the game has reacted
 * before the test reads its state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Platform;
using Game.Tests.Ads;
using Harness;

namespace Game.Tests.Fixtures;

/// <summary>The real game scene on the headless host, with steps a player would take.</summary>
internal sealed class GameHost : IDisposable
{
    /// <summary>
    /// The recorders are installed before the scene loads, so that code running at scene start
    /// already meets them instead of real services. Passing in the settings store of an earlier
    /// host starts the game with that store's saved values.
    /// </summary>
    public GameHost(MemorySettingsStore? settings = null, int width = 1280, int height = 720, int seed = 1)
    {
        Settings = settings ?? new MemorySettingsStore();
        Host = HeadlessGame.NewHost(new HeadlessOptions
        {
            WindowWidth = width,
            WindowHeight = height,
            Seed = seed,
            Settings = Settings,
            Scenes = HeadlessGame.SceneFolder(),
        });
        JavaBridge.Current = Java;
        MobileAds.Current = Ads;
        AnalyticsSdk.Current = Analytics;
        HeadlessGame.LoadTemplates(Host);
        Host.LoadScene(HeadlessGame.GameScene);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public MemorySettingsStore Settings { get; }

    public RecordingJavaBridge Java { get; } = new();

    public FakeMobileAds Ads { get; } = new();

    public AnalyticsRecorder Analytics { get; } = new();

    public C_Menu Menu => Find("GameController").GetComponent<C_Menu>()!;

    public C_Locations Browser => Find("GameController").GetComponent<C_Locations>()!;

    public C_Locking Locking => Find("GameController").GetComponent<C_Locking>()!;

    /// <summary>
    /// Null until the game has saved something under this key.
    /// </summary>
    public string? Record => Settings.Values.GetValueOrDefault("db");

    /// <summary>
    /// The first path segment names a root object and the rest is looked up below it:
    /// "Menu/IconLevel/Loc2" finds the root "Menu", then "IconLevel/Loc2". Destroyed roots are
    /// skipped, since one may share its name with a live object. A missing root throws.
    /// </summary>
    public SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = Host.Runtime.Objects.First(o => o.Transform.Parent is null && o.Name == parts[0] && !o.IsDestroyed);
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])!.SceneObject;
    }

    public Vector2 ScreenOf(SceneObject obj) => Host.ScreenOf(obj.Transform.Position);

    public void Tap(SceneObject obj) => Host.Tap(ScreenOf(obj));

    /// <summary>Taps and waits for the press animation and a full fade.</summary>
    public void TapAndSettle(SceneObject obj)
    {
        Tap(obj);
        Host.StepSeconds(2f);
    }

    public void OpenLocation(int location) => TapAndSettle(Find($"Menu/IconLevel/Loc{location}"));

    public C_Item Card(int location, int item) => Find($"Locations/Loca{location}/Content/Item_{item}").GetComponent<C_Item>()!;

    public void OpenItem(int location, int item) => TapAndSettle(Card(location, item).SceneObject);

    /// <summary>Where a piece belongs on the assembly screen.</summary>
    public Vector3 PlaceOf(C_Item card, Extra_ItemChild piece) =>
        new(card.mh_trans.Position.X + piece.m_oneTwoPos.X, card.mh_trans.Position.Y + piece.m_oneTwoPos.Y, 0f);

    /// <summary>
    /// Both ends are world positions converted to screen points, so the drag follows the same input
    /// path as a finger.
    /// </summary>
    public void DragPieceTo(Extra_ItemChild piece, Vector3 world, int frames = 8) =>
        Host.Drag(Host.ScreenOf(piece.mh_transItemChild.Position), Host.ScreenOf(world), frames);

    /// <summary>Drags every piece of the open item onto its place.</summary>
    public void AssembleOpenItem()
    {
        // An item must already be open, for example through OpenItem, because the pieces come from
        // the browser's current selection.
        var card = Browser.f_GetItemSelected();
        foreach (var piece in card.ml_extraItemChild)
        {
            DragPieceTo(piece, PlaceOf(card, piece));
            // Gives the game time to handle the drop before the next piece is picked up.
            Host.StepSeconds(0.2f);
        }
    }

    public void Dispose() => Host.Dispose();
}
