using System.Globalization;
using Desktop.Cli;
using Engine.Logging;
using Engine.Storage;

namespace Desktop.Hosting;

/// <summary>
/// Where the window was and how big, and whether it was fullscreen, kept in window.json in the data folder between
/// runs. The file is written by the same safe path as the stored settings (a crash leaves the old or the new file);
/// a damaged file or a value out of range means the defaults and one warning.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string FileName = "window.json";

    private const int MaxSide = 8192;

    public static WindowPlacement Default { get; } = new(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, null, null, false);

    /// <summary>The remembered placement, or the defaults when there is none or it is damaged (one warning).</summary>
    public static WindowPlacement Load(string dataFolder)
    {
        var store = new JsonFileSettingsStore(Path.Combine(dataFolder, FileName));
        var values = store.Load();
        if (values.Count == 0)
            return Default;
        if (TryRead(values, out var placement, out var problem))
            return placement;
        Log.Warning($"The window settings \"{store.Path}\" are damaged ({problem}); the window opens at its default size.");
        return Default;
    }

    /// <summary>The placement this run starts with: --size wins over the remembered size and position, --fullscreen adds fullscreen.</summary>
    public static WindowPlacement Choose(DesktopOptions options, WindowPlacement remembered) =>
        options.SizeGiven
            ? new WindowPlacement(options.Width, options.Height, null, null, options.Fullscreen)
            : remembered with { Fullscreen = remembered.Fullscreen || options.Fullscreen };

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
        new JsonFileSettingsStore(Path.Combine(dataFolder, FileName)).Save(values);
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
