using BenchShared;
using Desktop.Assets;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// Child process: the game's menu in a window, frames recorded as textured quads with the baked PNG each sprite
/// is drawn from, so bare Raylib can draw the same menu with the same motion (<c>BareRaylib menu</c>).
/// </summary>
public static class MenuCapture
{
    public static int Run(string repoRoot, string file, int frames) => WindowBurst.WithGame(repoRoot, (context, renderer, paths) =>
    {
        var art = BakedArt.For(paths);
        // The window is 720 pixels high: the art's own density.
        const float density = 1f;
        var recorded = new MenuFrames();
        var textures = new Dictionary<string, int>(StringComparer.Ordinal);
        // The start and the menu's first appearance are left out: the idle menu is what is compared.
        for (int i = 0; i < 120; i++)
            WindowBurst.Frame(context, renderer);
        for (int f = 0; f < frames; f++)
        {
            var draw = WindowBurst.Frame(context, renderer);
            var quads = new List<QuadFile.Quad>();
            WindowBurst.Capture(draw, context.Runtime.MainCamera!, quads, (Sprite sprite, SpriteTexture _) =>
            {
                var png = art.Manifest.Find(sprite.Name)?.PixelsFor(density) is { } pixels ? Path.Combine(paths.Baked, pixels.File) : MenuFrames.White;
                if (!textures.TryGetValue(png, out int index))
                {
                    index = recorded.Textures.Count;
                    textures[png] = index;
                    recorded.Textures.Add(png);
                }
                return index;
            });
            recorded.Frames.Add(quads);
        }
        recorded.Save(file);
        Console.Out.WriteLine($"menu frames {recorded.Frames.Count} textures {recorded.Textures.Count} canvas {context.Runtime.Draw.Canvas.Count}");
        return 0;
    });
}
