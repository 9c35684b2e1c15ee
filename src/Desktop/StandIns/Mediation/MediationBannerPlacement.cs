using Desktop.StandIns.AdOverlays;
using Engine;
using Engine.Core;

namespace Desktop.StandIns.Mediation;

/// <summary>
/// Where the mediation plug-in's banner goes on the current screen, as its gravity says: 320 x 50 points, a
/// phone's short side counting 360 points; and the strip of colour behind it, when one is asked for.
/// </summary>
public sealed class MediationBannerPlacement(EngineRuntime runtime) : IBannerPlacement
{
    /// <summary>The plug-in's gravity number: 0 top, 1 bottom, 2 top left, 3 top right, 4 bottom left, 5 bottom right.</summary>
    public int Gravity { get; private set; } = 1;

    public bool Background { get; internal set; }

    public Color BackgroundColor { get; internal set; } = Color.Black;

    public RectF BannerRect
    {
        get
        {
            float w = runtime.ScreenWidth;
            float h = runtime.ScreenHeight;
            float density = MathF.Max(1f, MathF.Min(w, h) / 360f);
            float width = MathF.Min(w, 320f * density);
            float height = 50f * density;
            bool top = Gravity is 0 or 2 or 3;
            float x = Gravity switch
            {
                2 or 4 => 0f,
                3 or 5 => w - width,
                _ => (w - width) / 2f,
            };
            return new RectF(x, top ? 0f : h - height, width, height);
        }
    }

    /// <summary>The background strip behind the banner: the whole width of the screen along the banner's edge.</summary>
    public RectF StripRect
    {
        get
        {
            var banner = BannerRect;
            return new RectF(0f, banner.Y, runtime.ScreenWidth, banner.Height);
        }
    }

    (RectF Rect, Color Color)? IBannerPlacement.Strip => Background ? (StripRect, BackgroundColor.WithAlpha(1f)) : null;

    // An unknown gravity number puts the banner at the bottom, the plug-in's default.
    internal void SetGravity(int gravity) => Gravity = gravity is >= 0 and <= 5 ? gravity : 1;
}
