using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Assets;
using Engine.Core;
using Engine.Layout;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> in the window: the background, the sprites far to near as textured quads
/// through the main camera, then the canvas in order. Sprite textures hold premultiplied alpha (no dark fringes when
/// filtered); the canvas uses plain alpha. Nothing here allocates.
/// </summary>
public sealed class RaylibRenderer(TextDrawer text)
{
    private const float ButtonRadius = 12f;
    private const float FrameThickness = 2f;
    private const float PixelTolerance = 0.01f;

    // How bright the margins beside the game area show the scene's back picture.
    private const float MarginShade = 0.9f;

    private readonly HashSet<string> _warnedSprites = [];
    private BlendMode _blend = BlendMode.Alpha;
    private bool _blending = true;

    public TextDrawer Text { get; } = text;

    /// <summary>Frames drawn so far; each drawn texture remembers the frame (<see cref="SpriteTexture.DrawnAt"/>).</summary>
    public long Frame { get; private set; }

    /// <summary>Draws a frame that fills the whole window.</summary>
    public void Draw(DrawList list, Camera? camera, int screenWidth, int screenHeight) =>
        Draw(list, camera, new GameArea(0, 0, screenWidth, screenHeight), screenWidth, screenHeight);

    /// <summary>
    /// Draws a frame inside the game area of the window: the scene, the canvas (GUI, overlays, banner) offset to it and
    /// clipped to it; margins show the scene's back picture spread over the whole window, dimmed, or its background colour.
    /// </summary>
    public void Draw(DrawList list, Camera? camera, GameArea area, int windowWidth, int windowHeight)
    {
        Frame++;
        var sprites = camera is null ? default : CollectionsMarshal.AsSpan(list.Sprites);
        var view = camera is null ? default : new View(camera, area);
        // Under a sprite that hides the whole game area nothing further back shows, not even the background colour.
        int first = camera is null ? -1 : FirstShown(sprites, in view, area);
        bool margins = area.X > 0 || area.Y > 0 || area.Width < windowWidth || area.Height < windowHeight;
        var background = Straight(list.Background with { A = 1f });
        _blend = BlendMode.Alpha;
        if (margins)
        {
            Raylib.ClearBackground(background);
            // The back picture, and what covers the whole game area above it (the fader), reach into the margins.
            for (int i = Math.Max(first, 0); first >= 0 && i < sprites.Length; i++)
            {
                if (Covers(in sprites[i], in view, area))
                    DrawMargins(in sprites[i], in view, windowWidth, windowHeight);
            }
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        }
        if (first < 0)
        {
            first = 0;
            if (margins)
                Raylib.DrawRectangle(area.X, area.Y, area.Width, area.Height, background);
            else
                Raylib.ClearBackground(background);
        }
        if (camera is not null)
            DrawSprites(sprites[first..], in view);
        var offset = new Vector2(area.X, area.Y);
        foreach (ref readonly var command in CollectionsMarshal.AsSpan(list.Canvas))
            DrawCanvas(in command, offset);
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        if (margins)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    // The back picture of the game area carried on into the margins (see MarginLayout), a little dimmed, so a wide or
    // tall window shows more of the same place rather than bars.
    private void DrawMargins(in SpriteDraw back, in View view, int windowWidth, int windowHeight)
    {
        if (back.Sprite.Handle is not SpriteTexture texture)
            return;
        var m = back.World;
        float left = view.Cx + ((m.M41 - (0.5f * m.M11)) * view.Ppu);
        float right = view.Cx + ((m.M41 + (0.5f * m.M11)) * view.Ppu);
        float top = view.Cy - ((m.M42 + (0.5f * m.M22)) * view.Ppu);
        float bottom = view.Cy - ((m.M42 - (0.5f * m.M22)) * view.Ppu);
        SetBlend(BlendMode.AlphaPremultiply);
        texture.DrawnAt = Frame;
        var c = back.Color;
        var tint = Premultiplied(new EngineColor(c.R * MarginShade, c.G * MarginShade, c.B * MarginShade, c.A));
        foreach (var q in MarginLayout.Plan(left, top, right, bottom, windowWidth, windowHeight, texture.Height))
        {
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Rlgl.Normal3f(0f, 0f, 1f);
            Rlgl.TexCoord2f(q.U0, q.V0);
            Rlgl.Vertex2f(q.X0, q.Y0);
            Rlgl.TexCoord2f(q.U0, q.V1);
            Rlgl.Vertex2f(q.X0, q.Y1);
            Rlgl.TexCoord2f(q.U1, q.V1);
            Rlgl.Vertex2f(q.X1, q.Y1);
            Rlgl.TexCoord2f(q.U1, q.V0);
            Rlgl.Vertex2f(q.X1, q.Y0);
            Rlgl.End();
        }
    }

    // The screen position of a camera in the window: pixels per world unit and the pixel under world (0, 0).
    private readonly struct View(Camera camera, GameArea area)
    {
        public readonly float Ppu = area.Height / (2f * camera.HalfHeight);
        public readonly float Cx = area.X + (area.Width / 2f) - (camera.Transform.Position.X * (area.Height / (2f * camera.HalfHeight)));
        public readonly float Cy = area.Y + (area.Height / 2f) + (camera.Transform.Position.Y * (area.Height / (2f * camera.HalfHeight)));
    }

    // The nearest sprite that covers the screen with opaque pixels, or -1 when none does.
    private static int FirstShown(ReadOnlySpan<SpriteDraw> sprites, in View view, GameArea area)
    {
        for (int i = sprites.Length - 1; i >= 0; i--)
        {
            if (DrawsOpaque(in sprites[i]) && Covers(in sprites[i], in view, area))
                return i;
        }
        return -1;
    }

    // Whether an upright sprite spans the whole game area; a turned one never counts.
    private static bool Covers(in SpriteDraw sprite, in View view, GameArea area)
    {
        var m = sprite.World;
        if (m.M12 != 0f || m.M21 != 0f || m.M11 <= 0f || m.M22 <= 0f)
            return false;
        float left = view.Cx + ((m.M41 - (0.5f * m.M11)) * view.Ppu);
        float right = view.Cx + ((m.M41 + (0.5f * m.M11)) * view.Ppu);
        float top = view.Cy - ((m.M42 + (0.5f * m.M22)) * view.Ppu);
        float bottom = view.Cy - ((m.M42 - (0.5f * m.M22)) * view.Ppu);
        return left <= area.X && top <= area.Y && right >= area.X + area.Width && bottom >= area.Y + area.Height;
    }

    // Opaque pixels at full colour replace what is under them, so blending would change nothing.
    private static bool DrawsOpaque(in SpriteDraw sprite) =>
        sprite.Sprite.Handle is SpriteTexture { Opaque: true } && sprite.Color.A >= 1f;

    private void DrawSprites(ReadOnlySpan<SpriteDraw> sprites, in View view)
    {
        float ppu = view.Ppu;
        float cx = view.Cx;
        float cy = view.Cy;
        SetBlend(BlendMode.AlphaPremultiply);
        foreach (ref readonly var sprite in sprites)
        {
            if (sprite.Sprite.Handle is not SpriteTexture texture)
            {
                WarnUntextured(sprite.Sprite);
                continue;
            }
            SetBlending(!DrawsOpaque(in sprite));
            var m = sprite.World;
            // The world matrix maps the unit square centred on 0; world y goes up, pixels go down.
            var tl = new Vector2(cx + (((-0.5f * m.M11) + (0.5f * m.M21) + m.M41) * ppu), cy - (((-0.5f * m.M12) + (0.5f * m.M22) + m.M42) * ppu));
            var bl = new Vector2(cx + (((-0.5f * m.M11) - (0.5f * m.M21) + m.M41) * ppu), cy - (((-0.5f * m.M12) - (0.5f * m.M22) + m.M42) * ppu));
            var br = new Vector2(cx + (((0.5f * m.M11) - (0.5f * m.M21) + m.M41) * ppu), cy - (((0.5f * m.M12) - (0.5f * m.M22) + m.M42) * ppu));
            var tr = new Vector2(cx + (((0.5f * m.M11) + (0.5f * m.M21) + m.M41) * ppu), cy - (((0.5f * m.M12) + (0.5f * m.M22) + m.M42) * ppu));
            SetSampling(texture, PixelForTexel(texture, tl, br, m));
            texture.DrawnAt = Frame;
            DrawRim(texture, in sprite, ppu, ref tl, ref bl, ref br, ref tr);
            Quad(texture.Id, Premultiplied(sprite.Color), tl, bl, br, tr);
        }
        SetBlending(true);
    }

    // A sprite turned out of the screen's plane is drawn as a slab (see SpriteSlab): its face widened in place, and
    // behind it the rim, copies of it shaded darker.
    private static void DrawRim(SpriteTexture texture, in SpriteDraw sprite, float ppu, ref Vector2 tl, ref Vector2 bl, ref Vector2 br, ref Vector2 tr)
    {
        if (!SpriteSlab.Shape(sprite.World, ppu, ref tl, ref bl, ref br, ref tr, out var step, out int layers))
            return;
        var c = sprite.Color;
        var tint = Premultiplied(new EngineColor(c.R * SpriteSlab.RimShade, c.G * SpriteSlab.RimShade, c.B * SpriteSlab.RimShade, c.A));
        for (int k = layers; k >= 1; k--)
        {
            var o = step * (k / (float)layers);
            Quad(texture.Id, tint, tl + o, bl + o, br + o, tr + o);
        }
    }

    // An upright quad exactly the texture's size on whole pixels samples every texel at its centre, where bilinear
    // filtering returns the texel itself; the nearest texel gives the same picture for a quarter of the reads.
    private static bool PixelForTexel(SpriteTexture texture, Vector2 tl, Vector2 br, in Matrix4x4 m) =>
        m.M12 == 0f && m.M21 == 0f
        && MathF.Abs(br.X - tl.X - texture.Width) < PixelTolerance && MathF.Abs(br.Y - tl.Y - texture.Height) < PixelTolerance
        && MathF.Abs(tl.X - MathF.Round(tl.X)) < PixelTolerance && MathF.Abs(tl.Y - MathF.Round(tl.Y)) < PixelTolerance;

    private static void SetSampling(SpriteTexture texture, bool nearest)
    {
        if (nearest == texture.Nearest)
            return;
        // The filter is read when the queued quads are drawn, so they are drawn first.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(texture.Texture, nearest ? TextureFilter.Point : TextureFilter.Bilinear);
        texture.Nearest = nearest;
    }

    // Turning blending off or on takes effect at once in the renderer, so the quads queued so far are drawn first.
    private void SetBlending(bool on)
    {
        if (_blending == on)
            return;
        Rlgl.DrawRenderBatchActive();
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
        _blending = on;
    }

    private void DrawCanvas(in CanvasDraw command, Vector2 offset)
    {
        var r = new RectF(command.Rect.X + offset.X, command.Rect.Y + offset.Y, command.Rect.Width, command.Rect.Height);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        switch (command.Kind)
        {
            case CanvasKind.FillRect:
                SetBlend(BlendMode.Alpha);
                Raylib.DrawRectangleRec(rect, Straight(command.Color));
                break;
            case CanvasKind.FrameRect:
                SetBlend(BlendMode.Alpha);
                Raylib.DrawRectangleLinesEx(rect, FrameThickness, Straight(command.Color));
                break;
            case CanvasKind.Text:
                if (command.Text is string label)
                {
                    SetBlend(BlendMode.Alpha);
                    Text.Draw(label, r, command.FontSize, Straight(command.Color));
                }
                break;
            case CanvasKind.Button:
                DrawButton(in command, rect);
                break;
            case CanvasKind.Glow:
                DrawGlow(in command, rect);
                break;
            case CanvasKind.Pointer:
                SetBlend(BlendMode.Alpha);
                var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
                float radius = rect.Width / 2f;
                Raylib.DrawCircleV(centre + new Vector2(0f, 2f), radius, new RlColor(0, 0, 0, 70));
                Raylib.DrawCircleV(centre, radius, Straight(command.Color));
                Raylib.DrawRing(centre, radius * 0.72f, radius, 0f, 360f, 32, new RlColor(60, 50, 110, 255));
                break;
            case CanvasKind.Image:
                if (command.Image?.Handle is SpriteTexture texture)
                {
                    SetBlend(BlendMode.AlphaPremultiply);
                    texture.DrawnAt = Frame;
                    Quad(texture.Id, Premultiplied(command.Color), new Vector2(r.X, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y));
                }
                else if (command.Image is Sprite untextured)
                {
                    WarnUntextured(untextured);
                }
                break;
        }
    }

    // A rounded button with a soft shadow; while held ("hot") it is lighter, outlined and pressed down a little.
    private void DrawButton(in CanvasDraw command, Rectangle rect)
    {
        SetBlend(BlendMode.Alpha);
        float shortSide = MathF.Max(1f, MathF.Min(rect.Width, rect.Height));
        float roundness = MathF.Min(1f, 2f * ButtonRadius / shortSide);
        var fill = command.Color;
        if (command.Hot)
        {
            rect.Y += 2f;
            fill = new EngineColor(Lighter(fill.R), Lighter(fill.G), Lighter(fill.B), MathF.Max(fill.A, 0.95f));
        }
        else
        {
            var shadow = rect;
            shadow.Y += 3f;
            Raylib.DrawRectangleRounded(shadow, roundness, 8, new RlColor(0, 0, 0, (int)(70 * fill.A)));
        }
        Raylib.DrawRectangleRounded(rect, roundness, 8, Straight(fill));
        if (command.Hot)
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, FrameThickness, new RlColor(255, 255, 255, 220));
        if (command.Text is string label)
            Text.Draw(label, new RectF(rect.X + 6f, rect.Y, rect.Width - 12f, rect.Height), command.FontSize, new RlColor(255, 255, 255, 255));
    }

    // A band along the inside of the rectangle's edge, its outer corners rounded by the radius and its inner ones by
    // what is left of it: four sides and four quarter rings that meet without overlapping, so a translucent band is
    // even all round, and bands drawn one inside another with radii smaller by the inset stay concentric.
    private void DrawGlow(in CanvasDraw command, Rectangle rect)
    {
        SetBlend(BlendMode.Alpha);
        float t = MathF.Min(command.FontSize, MathF.Min(rect.Width, rect.Height) / 2f);
        if (t <= 0f)
            return;
        float radius = Math.Clamp(command.Radius, t, MathF.Min(rect.Width, rect.Height) / 2f);
        var colour = Straight(command.Color);
        float x0 = rect.X, y0 = rect.Y, x1 = rect.X + rect.Width, y1 = rect.Y + rect.Height;
        Raylib.DrawRectangleRec(new Rectangle(x0 + radius, y0, rect.Width - (2f * radius), t), colour);
        Raylib.DrawRectangleRec(new Rectangle(x0 + radius, y1 - t, rect.Width - (2f * radius), t), colour);
        Raylib.DrawRectangleRec(new Rectangle(x0, y0 + radius, t, rect.Height - (2f * radius)), colour);
        Raylib.DrawRectangleRec(new Rectangle(x1 - t, y0 + radius, t, rect.Height - (2f * radius)), colour);
        float inner = radius - t;
        int segments = Math.Clamp((int)radius, 4, 16);
        Raylib.DrawRing(new Vector2(x0 + radius, y0 + radius), inner, radius, 180f, 270f, segments, colour);
        Raylib.DrawRing(new Vector2(x1 - radius, y0 + radius), inner, radius, 270f, 360f, segments, colour);
        Raylib.DrawRing(new Vector2(x1 - radius, y1 - radius), inner, radius, 0f, 90f, segments, colour);
        Raylib.DrawRing(new Vector2(x0 + radius, y1 - radius), inner, radius, 90f, 180f, segments, colour);
    }

    private static void Quad(uint texture, RlColor color, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    private void SetBlend(BlendMode mode)
    {
        if (_blend == mode)
            return;
        Raylib.BeginBlendMode(mode);
        _blend = mode;
    }

    private void WarnUntextured(Sprite sprite)
    {
        if (_warnedSprites.Add(sprite.Name))
            Log.Warning($"The sprite \"{sprite.Name}\" has no picture; it is not drawn.");
    }

    private static float Lighter(float channel) => channel + ((1f - channel) * 0.25f);

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public static RlColor Straight(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor Premultiplied(EngineColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
    }
}
