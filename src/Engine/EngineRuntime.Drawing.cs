using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine;

/// <summary>Draw collection: what a frame shows, as a list the host draws (the engine draws no pixels).</summary>
public sealed partial class EngineRuntime
{
    public DrawList Draw { get; } = new();

    private readonly List<Gui.GuiButton> _guiButtons = new(32);

    /// <summary>The buttons the last GUI pass drew, in the order drawn (the keys' focus stands on them as on any control).</summary>
    public IReadOnlyList<Gui.GuiButton> GuiButtons => _guiButtons;

    internal void AddGuiButton(Gui.GuiButton button) => _guiButtons.Add(button);

    /// <summary>Collects what the frame draws: sprites far to near, then the GUI pass and the overlays.</summary>
    public DrawList Render()
    {
        Draw.BeginFrame();
        _guiButtons.Clear();
        Draw.Background = MainCamera?.Background ?? Color.Black;
        long order = 0;
        var renderers = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_renderers);
        bool fetchAhead = FetchAhead;
        for (int i = 0; i < renderers.Length; i++)
        {
            if (fetchAhead)
                Prefetch.AheadOf<SpriteRenderer>(renderers, i);
            var sr = renderers[i];
            if (!sr.Enabled || sr.Sprite is null || !sr.SceneObject.ActiveInHierarchy)
                continue;
            var world = sr.Transform.LocalToWorld;
            var size = sr.Sprite.Size;
            var m = Matrix4x4.CreateScale(size.X, size.Y, 1f) * world;
            Draw.AddSprite(new SpriteDraw(sr.Sprite, m, sr.Color, world.M43, (sr.Order * 1_000_000L) + order++));
        }
        Draw.SortSprites();
        _componentBuffer.Clear();
        _componentBuffer.AddRange(_guiUsers);
        foreach (var c in _componentBuffer)
        {
            if (!c.Started || !c.IsActiveAndEnabled || c.SceneObject.IsDestroyed)
                continue;
            Call(c, static c => c.OnGui());
        }
        foreach (var overlay in _overlays)
            overlay.Draw(Draw, ScreenWidth, ScreenHeight);
        return Draw;
    }
}
