using System.Diagnostics;
using System.Runtime.InteropServices;
using Desktop.Assets;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Uploads the textures a frame is about to draw for the first time before it is drawn. When that takes more than a
/// moment (the first start, a new screen on a slow machine or a 4K screen), a loading screen with a bar shows how
/// far it is instead of a black or frozen window. A frame with nothing new to upload costs one pass over its sprites.
/// </summary>
public sealed class LoadingScreen
{
    // Under this a screen change looks immediate, and no loading screen is shown.
    private static readonly TimeSpan ShowAfter = TimeSpan.FromMilliseconds(120);

    // The bar is redrawn at most this often, so drawing it costs little of the loading itself.
    private static readonly TimeSpan RedrawEvery = TimeSpan.FromMilliseconds(40);

    private static readonly Color Sky = new(142, 212, 246, 255);
    private static readonly Color Track = new(255, 255, 255, 160);
    private static readonly Color Fill = new(255, 200, 56, 255);
    private static readonly Color Rim = new(64, 72, 120, 255);

    // Pictures decoded at once: enough to use a few cores, few enough to hold little memory at 4K.
    private const int DecodeLanes = 4;

    private readonly List<SpriteTexture> _pending = [];
    private readonly HashSet<SpriteTexture> _seen = [];

    /// <summary>How many times the bar was shown (for the log and tests).</summary>
    public int Shown { get; private set; }

    /// <summary>
    /// Uploads what <paramref name="list"/> draws that is not in the renderer yet (<see cref="Collect"/>, then
    /// <see cref="Upload"/>); true when the bar was shown.
    /// </summary>
    public bool Prepare(DrawList list, long frame = 0)
    {
        Collect(list, frame);
        return Upload();
    }

    /// <summary>
    /// Marks every texture <paramref name="list"/> names as in use at <paramref name="frame"/> (the renderer's number
    /// for the frame about to be drawn), whether the renderer will draw it or it is hidden under something that covers
    /// the screen, and notes those not in the renderer yet; returns the bytes of pixels those new ones hold.
    /// </summary>
    public long Collect(DrawList list, long frame)
    {
        foreach (ref readonly var sprite in CollectionsMarshal.AsSpan(list.Sprites))
            Add(sprite.Sprite.Handle as SpriteTexture, frame);
        foreach (ref readonly var command in CollectionsMarshal.AsSpan(list.Canvas))
            Add(command.Image?.Handle as SpriteTexture, frame);
        long bytes = 0;
        foreach (var texture in _pending)
            bytes += (long)texture.Width * texture.Height * 4;
        return bytes;
    }

    /// <summary>Uploads what <see cref="Collect"/> found that is not in the renderer yet; true when the bar was shown.</summary>
    public bool Upload()
    {
        if (_pending.Count == 0)
            return false;
        var clock = Stopwatch.StartNew();
        var drawn = TimeSpan.Zero;
        bool shown = false;
        // Pictures are decoded a few at a time on worker threads, in the order they are uploaded here. The next one is
        // started as each is uploaded, so no more than a few decoded pictures wait beside the textures made of them.
        int lanes = Math.Min(DecodeLanes, _pending.Count);
        var decoded = new Task[_pending.Count];
        for (int i = 0; i < lanes; i++)
            decoded[i] = Decode(_pending[i]);
        for (int i = 0; i < _pending.Count; i++)
        {
            while (!decoded[i].Wait(RedrawEvery))
                ShowProgress(i, ref shown, ref drawn, clock);
            _ = _pending[i].Texture;
            if (i + lanes < _pending.Count)
                decoded[i + lanes] = Decode(_pending[i + lanes]);
            ShowProgress(i + 1, ref shown, ref drawn, clock);
        }
        if (shown)
            Files.HostLog.Info($"Loaded {_pending.Count} pictures in {clock.Elapsed.TotalSeconds:0.00} s.");
        _pending.Clear();
        _seen.Clear();
        return shown;
    }

    private static Task Decode(SpriteTexture texture) => Task.Run(() => texture.Prefetch?.Invoke());

    private void ShowProgress(int done, ref bool shown, ref TimeSpan drawn, Stopwatch clock)
    {
        var now = clock.Elapsed;
        if (now < ShowAfter || (shown && now - drawn < RedrawEvery) || done >= _pending.Count)
            return;
        // Raylib sets no frame limit (the host paces the game's frames), so the bar is drawn as fast as it can be.
        if (!shown)
            Shown++;
        shown = true;
        drawn = now;
        Draw(done / (float)_pending.Count);
    }

    private void Add(SpriteTexture? texture, long frame)
    {
        if (texture is null)
            return;
        texture.DrawnAt = Math.Max(texture.DrawnAt, frame);
        if (!texture.Uploaded && _seen.Add(texture))
            _pending.Add(texture);
    }

    /// <summary>
    /// The loading screen's first frame: only its sky. A software renderer compiles its drawing code on the first
    /// shape it draws (tens of milliseconds), so the bar waits for the next frame and the window is not left black.
    /// </summary>
    public static void DrawSky()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Sky);
        Raylib.EndDrawing();
    }

    /// <summary>The loading screen: the sky of the menu and a rounded bar filled to <paramref name="done"/> (0 to 1).</summary>
    public static void Draw(float done)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        float barWidth = MathF.Min(w * 0.6f, h * 1.2f);
        float barHeight = MathF.Max(12f, h / 24f);
        var track = new Rectangle((w - barWidth) / 2f, (h - barHeight) / 2f, barWidth, barHeight);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Sky);
        Raylib.DrawRectangleRounded(track, 1f, 16, Track);
        float inset = barHeight / 6f;
        var fill = new Rectangle(track.X + inset, track.Y + inset, MathF.Max(barHeight - (2f * inset), (barWidth - (2f * inset)) * Math.Clamp(done, 0f, 1f)), barHeight - (2f * inset));
        Raylib.DrawRectangleRounded(fill, 1f, 16, Fill);
        Raylib.DrawRectangleRoundedLinesEx(track, 1f, 16, MathF.Max(2f, barHeight / 10f), Rim);
        Raylib.EndDrawing();
    }
}
