using System.Globalization;
using Desktop.Cli;
using Desktop.Files;

namespace Desktop.Window;

/// <summary>
/// Where the window was and how big, and whether it was fullscreen, kept in window.json in the data folder between
/// runs. The file is written by the same safe path as the stored settings (a crash leaves the old or the new file);
/// a damaged file or a value out of range means the defaults and one warning.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string FileName = DataFolder.WindowFileName;

    private const int MaxSide = DesktopOptions.MaxSide;

    private static readonly SettingFile File = new(FileName, "window settings", "the window opens at its default size");

    public static WindowPlacement Default { get; } = new(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, null, null, false);

    /// <summary>The remembered placement, or the defaults when there is none or it is damaged (one warning).</summary>
    public static WindowPlacement Load(string dataFolder) => TryLoad(dataFolder) ?? Default;

    /// <summary>The remembered placement; null when there is none or it is damaged (one warning).</summary>
    public static WindowPlacement? TryLoad(string dataFolder)
    {
        var values = File.Load(dataFolder);
        if (values.Count == 0)
            return null;
        if (TryRead(values, out var placement, out var problem))
            return placement;
        File.WarnDamaged(dataFolder, problem);
        return null;
    }

    /// <summary>The placement this run starts with: --size wins over the remembered size and position, --fullscreen adds fullscreen.</summary>
    public static WindowPlacement Choose(DesktopOptions options, WindowPlacement remembered) =>
        options.SizeGiven
            ? new WindowPlacement(options.Width, options.Height, null, null, options.Fullscreen)
            : remembered with { Fullscreen = remembered.Fullscreen || options.Fullscreen };

    /// <summary>
    /// A first start's window: the default size times the monitor's content scale (pixels a point), shrunk to the
    /// largest of the same shape that fits the work area, never under the smallest window, centred on the work area.
    /// At a scale of 1 on a work area it fits, the default as it is (the system places it).
    /// </summary>
    public static WindowPlacement FirstStart(ScreenRect work, float contentScale, bool fullscreen)
    {
        float scale = float.IsFinite(contentScale) && contentScale > 0f ? Math.Min(contentScale, 8f) : 1f;
        float width = Default.Width * scale;
        float height = Default.Height * scale;
        float fit = Math.Min(1f, Math.Min(work.Width / width, work.Height / height));
        int w = Math.Max(DesktopOptions.MinWidth, (int)MathF.Floor((width * fit) + 0.001f));
        int h = Math.Max(DesktopOptions.MinHeight, (int)MathF.Floor((height * fit) + 0.001f));
        if (w == Default.Width && h == Default.Height)
            return Default with { Fullscreen = fullscreen };
        return new WindowPlacement(w, h, work.X + ((work.Width - w) / 2), work.Y + ((work.Height - h) / 2), fullscreen);
    }

    /// <summary>
    /// A remembered window fitted to the work area of its monitor: no side longer than the work area's (nor shorter than
    /// the smallest window's), and a remembered corner moved so the window lies inside it. A window with no corner that
    /// had to shrink is centred on the work area; one that fits is left as it is.
    /// </summary>
    public WindowPlacement FittedTo(ScreenRect work)
    {
        int w = Math.Max(DesktopOptions.MinWidth, Math.Min(Width, work.Width));
        int h = Math.Max(DesktopOptions.MinHeight, Math.Min(Height, work.Height));
        if (X is int x && Y is int y)
            return this with { Width = w, Height = h, X = Inside(x, w, work.X, work.Width), Y = Inside(y, h, work.Y, work.Height) };
        if (w == Width && h == Height)
            return this;
        return this with { Width = w, Height = h, X = work.X + ((work.Width - w) / 2), Y = work.Y + ((work.Height - h) / 2) };
    }

    // A start that keeps a side of the given length inside the span; at its start when it is longer than the span.
    private static int Inside(int start, int length, int spanStart, int spanLength) =>
        Math.Max(spanStart, Math.Min(start, spanStart + spanLength - length));

    public void Save(string dataFolder)
    {
        var values = new Dictionary<string, string>
        {
            ["width"] = Number(Width),
            ["height"] = Number(Height),
            ["fullscreen"] = Fullscreen ? "true" : "false",
        };
        if (X is int x && Y is int y)
        {
            values["x"] = Number(x);
            values["y"] = Number(y);
        }
        File.Save(dataFolder, values);
    }

    private static bool TryRead(Dictionary<string, string> values, out WindowPlacement placement, out string problem)
    {
        placement = Default;
        if (!TryNumber(values, "width", DesktopOptions.MinWidth, MaxSide, out int? width, out problem)
            || !TryNumber(values, "height", DesktopOptions.MinHeight, MaxSide, out int? height, out problem)
            || !TryNumber(values, "x", -MaxSide, MaxSide, out int? x, out problem)
            || !TryNumber(values, "y", -MaxSide, MaxSide, out int? y, out problem))
            return false;
        if (width is null || height is null)
        {
            problem = "no width or height";
            return false;
        }
        bool fullscreen = false;
        if (values.TryGetValue("fullscreen", out var text))
        {
            if (text is not ("true" or "false"))
            {
                problem = $"fullscreen is \"{text}\", not true or false";
                return false;
            }
            fullscreen = text == "true";
        }
        bool placed = x is not null && y is not null;
        placement = new WindowPlacement(width.Value, height.Value, placed ? x : null, placed ? y : null, fullscreen);
        problem = "";
        return true;
    }

    private static bool TryNumber(Dictionary<string, string> values, string key, int min, int max, out int? number, out string problem)
    {
        number = null;
        problem = "";
        if (!values.TryGetValue(key, out var text))
            return true;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
        {
            problem = $"{key} is \"{text}\", not a whole number from {min} to {max}";
            return false;
        }
        number = n;
        return true;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A rectangle of the desktop in pixels (a monitor, or the part of it windows may use).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    /// <summary>The part both rectangles cover; empty (zero sides) when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        int x = Math.Max(X, other.X);
        int y = Math.Max(Y, other.Y);
        int right = Math.Min(X + Width, other.X + other.Width);
        int bottom = Math.Min(Y + Height, other.Y + other.Height);
        return right > x && bottom > y ? new ScreenRect(x, y, right - x, bottom - y) : new ScreenRect(x, y, 0, 0);
    }

    /// <summary>
    /// The part of this area the inside of a window may take when its frame (title bar and borders) must lie in the
    /// area too; empty sides stay at zero.
    /// </summary>
    public ScreenRect Less(WindowFrame frame) =>
        new(X + frame.Left, Y + frame.Top, Math.Max(0, Width - frame.Left - frame.Right), Math.Max(0, Height - frame.Top - frame.Bottom));

    public override string ToString() => FormattableString.Invariant($"{Width}x{Height} at ({X}, {Y})");
}

/// <summary>
/// How far a window's frame (the title bar and borders the system draws around it) reaches past its inside, in pixels
/// on each side. None where the system draws no frame or does not tell.
/// </summary>
public readonly record struct WindowFrame(int Left, int Top, int Right, int Bottom)
{
    // A frame wider than this on a side is not a frame but a wrong answer (a window not yet placed).
    private const int MostOfASide = 256;

    public static WindowFrame None => default;

    /// <summary>The frame told by the system, or none when a side is negative or implausibly wide.</summary>
    public static WindowFrame Told(int left, int top, int right, int bottom) =>
        left is >= 0 and <= MostOfASide && top is >= 0 and <= MostOfASide && right is >= 0 and <= MostOfASide && bottom is >= 0 and <= MostOfASide
            ? new WindowFrame(left, top, right, bottom)
            : None;
}
