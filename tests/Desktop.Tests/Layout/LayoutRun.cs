using System.Numerics;
using Desktop.Assets;
using Desktop.Autoplay;
using Desktop.StandIns;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;
using Game;
using Game.Platform;
using Harness;

namespace Desktop.Tests.Layout;

/// <summary>The game with the desktop stand-ins on the headless host, in a window of a given size.</summary>
internal sealed class LayoutRun : IDisposable
{
    /// <param name="trueSizes">Sprites of the baked art's own sizes rather than of one world unit.</param>
    /// <param name="record">The progress record stored before the start, else none (the game makes its first).</param>
    public LayoutRun(int width, int height, int seed = 1, bool trueSizes = false, string? record = null)
    {
        Settings = record is null ? new() : new(new Dictionary<string, string> { [C_Locking.mk_db] = record });
        DesktopPlatform? platform = null;
        Host = HeadlessGame.Start(
            new HeadlessOptions
            {
                WindowWidth = width,
                WindowHeight = height,
                Seed = seed,
                Settings = Settings,
                Scenes = HeadlessGame.SceneFolder(),
                Assets = trueSizes ? new HeadlessAssets(new AssetPaths(Path.Combine(Repository.Root, "assets"))) : null,
            },
            h => platform = DesktopPlatform.Install(h.Runtime, AdFillPlan.Fill, seed, ios: false, new AnalyticsRecorder()));
        Platform = platform!;
        Host.DrawFrames = false;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public MemorySettingsStore Settings { get; }

    public DesktopPlatform Platform { get; }

    public C_Menu Menu => Find("GameController").GetComponent<C_Menu>()!;

    public C_Locations Browser => Find("GameController").GetComponent<C_Locations>()!;

    /// <summary>Plays with the scripted player until it stops by itself or the time runs out.</summary>
    public Autoplayer Autoplay(int items, float maxSeconds, Action? eachFrame = null)
    {
        var player = new Autoplayer(seed: 1, items);
        Host.BeforeFrame = (runtime, input) =>
        {
            eachFrame?.Invoke();
            player.Drive(runtime, input);
        };
        Host.StepUntil(() => Host.Runtime.QuitRequested, maxSeconds);
        return player;
    }

    public SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = Host.Runtime.Objects.First(o => o.Transform.Parent is null && o.Name == parts[0] && !o.IsDestroyed);
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])!.SceneObject;
    }

    /// <summary>The window rectangle where taps hit a pick box (its front face with its margin, as the camera sees it).</summary>
    public (Vector2 Min, Vector2 Max) WindowRectOf(PickBox box)
    {
        var m = box.Transform.LocalToWorld;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) })
        {
            var world = Vector3.Transform(box.Center + (corner * box.PickSize), m);
            var p = Host.ScreenOf(world);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>The window rectangle a sprite is drawn over.</summary>
    public (Vector2 Min, Vector2 Max) WindowRectOf(SpriteRenderer sprite)
    {
        var m = sprite.Transform.LocalToWorld;
        var size = sprite.Sprite?.Size ?? throw new InvalidOperationException($"{sprite.SceneObject.Name} has no sprite.");
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) })
        {
            var p = Host.ScreenOf(Vector3.Transform(corner * new Vector3(size, 0f), m));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>What a tap at a world point would pick, through the window and the game area as a player's tap goes.</summary>
    public SceneObject? PickAt(Vector3 world) => PickAtWindow(Host.ScreenOf(world));

    /// <summary>What a tap at a window point would pick.</summary>
    public SceneObject? PickAtWindow(Vector2 window)
    {
        var area = Host.Runtime.GameArea.FromWindow(window);
        var ray = Host.Runtime.MainCamera!.ScreenPointToRay(area);
        return Host.Runtime.Physics.Raycast(ray, 25f, out var hit) ? hit.SceneObject : null;
    }

    public void Dispose() => Host.Dispose();
}
