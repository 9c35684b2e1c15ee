using System.Text;
using System.Text.RegularExpressions;
using Engine.Logging;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// Gamepad mappings in the form SDL games use (a line each: GUID, name, then element:input pairs), so a pad the
/// window library does not know can be taught to it: <c>gamecontrollerdb.txt</c> beside the program, then the one in
/// the data folder, then the <c>SDL_GAMECONTROLLERCONFIG</c> variable. A line that is not a mapping is one warning
/// naming where it is; the rest load.
/// </summary>
public static partial class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";
    public const string Variable = "SDL_GAMECONTROLLERCONFIG";

    // Larger files are not mappings (the full community file is well under a megabyte).
    private const long MaxFileBytes = 4L * 1024 * 1024;

    private static readonly HashSet<string> Elements =
    [
        "a", "b", "x", "y", "back", "guide", "start", "leftstick", "rightstick", "leftshoulder", "rightshoulder",
        "dpup", "dpdown", "dpleft", "dpright", "leftx", "lefty", "rightx", "righty", "lefttrigger", "righttrigger",
        "misc1", "paddle1", "paddle2", "paddle3", "paddle4", "touchpad", "platform", "crc", "hint", "sdk>=", "sdk<=",
    ];

    /// <summary>The good lines of <paramref name="text"/>; each bad one adds a warning naming <paramref name="where"/> and its line.</summary>
    public static List<string> Parse(string text, string where, List<string> warnings)
    {
        var good = new List<string>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            if (IsMapping(line))
                good.Add(line);
            else
                warnings.Add($"The gamepad mapping on line {n + 1} of {where} is not a mapping (GUID,name,element:input,...); it is left out.");
        }
        return good;
    }

    /// <summary>True for GUID (32 hex digits), a name, and element:input pairs such as a:b0, leftx:a0, dpup:h0.1, +righty:+a3~.</summary>
    public static bool IsMapping(string line)
    {
        var fields = line.Split(',');
        if (fields.Length < 3 || !Guid().IsMatch(fields[0]) || fields[1].Length == 0)
            return false;
        int pairs = 0;
        for (int i = 2; i < fields.Length; i++)
        {
            string field = fields[i].Trim();
            if (field.Length == 0)
                continue;
            int colon = field.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
                return false;
            string element = field[..colon].TrimStart('+', '-');
            string input = field[(colon + 1)..];
            if (element == "platform" || element == "hint" || element == "crc" || element.StartsWith("sdk", StringComparison.Ordinal))
                continue;
            if (!Elements.Contains(element) || !Input().IsMatch(input))
                return false;
            pairs++;
        }
        return pairs > 0;
    }

    /// <summary>
    /// The mappings of a run: the file beside the program, the one in <paramref name="dataFolder"/>, then the
    /// variable; the warnings say what was left out.
    /// </summary>
    public static (List<string> Lines, List<string> Warnings) Gather(string programFolder, string dataFolder, Func<string, string?> environment)
    {
        var warnings = new List<string>();
        var lines = new List<string>();
        foreach (var folder in new[] { programFolder, dataFolder }.Distinct())
        {
            var path = Path.Combine(folder, FileName);
            if (!File.Exists(path))
                continue;
            try
            {
                if (new FileInfo(path).Length > MaxFileBytes)
                {
                    warnings.Add($"The gamepad mappings \"{path}\" are larger than {MaxFileBytes / (1024 * 1024)} MB; they are left out.");
                    continue;
                }
                lines.AddRange(Parse(File.ReadAllText(path), $"\"{path}\"", warnings));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                warnings.Add($"The gamepad mappings \"{path}\" cannot be read ({ex.Message}); they are left out.");
            }
        }
        if (environment(Variable) is { Length: > 0 } variable)
            lines.AddRange(Parse(variable, Variable, warnings));
        return (lines, warnings);
    }

    /// <summary>Loads the run's mappings into the window library (after the window is open); says what was loaded.</summary>
    public static void LoadInto(string dataFolder, Func<string, string?> environment)
    {
        var (lines, warnings) = Gather(AppContext.BaseDirectory, dataFolder, environment);
        foreach (var warning in warnings)
            Log.Warning(warning);
        if (lines.Count == 0)
            return;
        var text = new StringBuilder();
        foreach (var line in lines)
            text.Append(line).Append('\n');
        int result = Raylib.SetGamepadMappings(text.ToString());
        Files.HostLog.Info(result > 0
            ? $"Loaded {lines.Count} gamepad mapping{(lines.Count == 1 ? "" : "s")}."
            : $"The window library took none of the {lines.Count} gamepad mappings.");
    }

    [GeneratedRegex("^[0-9a-fA-F]{32}$")]
    private static partial Regex Guid();

    [GeneratedRegex(@"^[+-]?(b\d+|a\d+~?|h\d+\.\d+)$")]
    private static partial Regex Input();
}
