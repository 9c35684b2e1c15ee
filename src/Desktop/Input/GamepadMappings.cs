using System.Text;
using System.Text.RegularExpressions;
using Desktop.Files;
using Engine.Storage;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// Gamepad mappings in the form SDL games use (a line each: GUID, name, then element:input pairs), so a pad the
/// window library does not know can be taught to it: <c>gamecontrollerdb.txt</c> beside the program, then the one in
/// the data folder, then the <c>SDL_GAMECONTROLLERCONFIG</c> variable. The files are read as the data folder's other
/// files are: only a regular file (a link only to one), never a FIFO, a device or a socket, and only so much of it.
/// A line that is not a mapping the window library takes is left out: the first few with a warning each, the rest
/// counted in one more line.
/// </summary>
public static partial class GamepadMappings
{
    public const string FileName = DataFolder.GamepadMappingsFileName;
    public const string Variable = "SDL_GAMECONTROLLERCONFIG";

    /// <summary>
    /// A larger file is not mappings: the community file has about two thousand mappings in well under a megabyte
    /// (about 250 bytes a line).
    /// </summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Lines read of one file or of the variable; the rest are left out with one warning.</summary>
    public const int MaxLines = 10_000;

    /// <summary>
    /// Mappings handed to the window library in all. It looks each new one up among those it holds, so its time grows
    /// with the square of their number (a hundred thousand took 20 s); four thousand, twice the community file, took
    /// 25 ms, once, on the window's thread after a frame.
    /// </summary>
    public const int MaxMappings = 4_000;

    /// <summary>Bad lines of one source warned of one by one; the ones after them are counted in one line.</summary>
    public const int WarnedLines = 3;

    /// <summary>The longest line the window library reads (1,023 bytes and its end).</summary>
    private const int MaxLineBytes = 1023;

    /// <summary>The longest name the window library keeps (127 bytes and its end).</summary>
    private const int MaxNameBytes = 127;

    private static readonly HashSet<string> Elements =
    [
        "a", "b", "x", "y", "back", "guide", "start", "leftstick", "rightstick", "leftshoulder", "rightshoulder",
        "dpup", "dpdown", "dpleft", "dpright", "leftx", "lefty", "rightx", "righty", "lefttrigger", "righttrigger",
        "misc1", "paddle1", "paddle2", "paddle3", "paddle4", "touchpad",
    ];

    /// <summary>
    /// The good lines of <paramref name="text"/>; the first bad ones add a warning each naming <paramref name="where"/>
    /// and the line, the rest one warning counting them, and lines past <see cref="MaxLines"/> one more.
    /// </summary>
    public static List<string> Parse(string text, string where, List<string> warnings)
    {
        var good = new List<string>();
        int bad = 0;
        int number = 0;
        foreach (var raw in text.AsSpan().EnumerateLines())
        {
            if (++number > MaxLines)
                break;
            var line = raw.Trim();
            if (line.IsEmpty || line[0] == '#')
                continue;
            var mapping = line.ToString();
            var kind = Classify(mapping);
            if (kind == LineKind.Mapping)
                good.Add(mapping);
            if (kind != LineKind.Bad)
                continue;
            if (++bad <= WarnedLines)
                warnings.Add($"The gamepad mapping on line {number} of {where} is not a mapping (GUID,name,element:input,...); it is left out.");
        }
        if (bad > WarnedLines)
            warnings.Add($"{bad - WarnedLines} more lines of {where} are not mappings; they are left out too.");
        if (number > MaxLines)
            warnings.Add($"The gamepad mappings of {where} have more than {MaxLines} lines; the ones after line {MaxLines} are left out.");
        return good;
    }

    /// <summary>
    /// True for a line the window library takes here: GUID (32 hex digits), a name of at most 127 bytes, and
    /// element:input pairs such as a:b0, leftx:a0, dpup:h0.1, righty:-a3~, with no control character anywhere, at most
    /// 1,023 bytes, and a platform (when it names one) of this system. An element with a sign before it (+righty)
    /// makes the library refuse the whole line, so it is refused here too.
    /// </summary>
    public static bool IsMapping(string line) => Classify(line) == LineKind.Mapping;

    private enum LineKind
    {
        Mapping,

        /// <summary>A good mapping of another system (the community file has them all): skipped without a word.</summary>
        OtherPlatform,
        Bad,
    }

    private static LineKind Classify(string line)
    {
        if (line.Length > MaxLineBytes || line.AsSpan().IndexOfAnyInRange('\0', '\u001f') >= 0 || line.Contains('\u007f', StringComparison.Ordinal)
            || Encoding.UTF8.GetByteCount(line) > MaxLineBytes)
            return LineKind.Bad;
        var fields = line.Split(',');
        if (fields.Length < 3 || !Guid().IsMatch(fields[0]) || fields[1].Length == 0 || Encoding.UTF8.GetByteCount(fields[1]) > MaxNameBytes)
            return LineKind.Bad;
        int pairs = 0;
        bool otherPlatform = false;
        for (int i = 2; i < fields.Length; i++)
        {
            string field = fields[i];
            if (field.Length == 0)
                continue;
            int colon = field.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
                return LineKind.Bad;
            string element = field[..colon];
            string input = field[(colon + 1)..];
            if (element == "platform")
            {
                otherPlatform |= input != PlatformName;
                continue;
            }
            if (element == "hint" || element == "crc" || element.StartsWith("sdk", StringComparison.Ordinal))
                continue;
            if (!Elements.Contains(element) || !Input().IsMatch(input))
                return LineKind.Bad;
            pairs++;
        }
        return pairs == 0 ? LineKind.Bad : otherPlatform ? LineKind.OtherPlatform : LineKind.Mapping;
    }

    /// <summary>The name the window library gives this system in a mapping's platform field.</summary>
    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "Mac OS X" : "Linux";

    /// <summary>
    /// The mappings of a run: the file beside the program, the one in <paramref name="dataFolder"/>, then the
    /// variable, each GUID once (a later line of a GUID replaces an earlier one, as the library does), at most
    /// <see cref="MaxMappings"/>; the warnings say what was left out.
    /// </summary>
    public static (List<string> Lines, List<string> Warnings) Gather(string programFolder, string dataFolder, Func<string, string?> environment)
    {
        var warnings = new List<string>();
        var lines = new List<string>();
        foreach (var folder in new[] { programFolder, dataFolder }.Distinct())
        {
            var path = Path.Combine(folder, FileName);
            if (ReadFile(path, warnings) is string text)
                lines.AddRange(Parse(text, $"\"{path}\"", warnings));
        }
        if (environment(Variable) is { Length: > 0 } variable)
            lines.AddRange(Parse(variable, Variable, warnings));
        var byGuid = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        var taken = new List<string>();
        foreach (var line in lines)
        {
            string guid = line[..32];
            if (byGuid.TryGetValue(guid, out int at))
            {
                taken[at] = line;
                continue;
            }
            if (taken.Count == MaxMappings)
            {
                warnings.Add($"There are more than {MaxMappings} gamepad mappings; the ones after the first {MaxMappings} are left out.");
                break;
            }
            byGuid[guid] = taken.Count;
            taken.Add(line);
        }
        return (taken, warnings);
    }

    /// <summary>
    /// The text of the mapping file at <paramref name="path"/>, or null (with one warning when there is something
    /// there that is not read): only a regular file of at most <see cref="MaxFileBytes"/>, or a link to one.
    /// </summary>
    private static string? ReadFile(string path, List<string> warnings)
    {
        var target = SafeFile.FollowForReading(path, out var kind);
        if (kind == FileKind.Missing)
        {
            if (SafeFile.Inspect(path) == FileKind.Link)
                warnings.Add($"The gamepad mappings \"{path}\" are {SafeFile.Describe(path, FileKind.Link)}, which is missing; they are left out.");
            return null;
        }
        // Whatever the runtime says, a FIFO, a device or a socket is never opened: a FIFO waits for a writer for ever.
        var type = FileType.Followed(path);
        if (FileType.IsSpecial(type) || kind is not (FileKind.Regular or FileKind.EmptyOrSpecial))
        {
            string what = FileType.IsSpecial(type) ? FileType.Describe(type) : SafeFile.Describe(target, kind);
            warnings.Add($"The gamepad mappings \"{path}\" are {what}, not a file of mappings; they are left out.");
            return null;
        }
        try
        {
            var bytes = SafeFile.ReadBounded(target, MaxFileBytes, out kind, out var refusal);
            if (bytes is null)
            {
                if (refusal is not null)
                    warnings.Add($"The gamepad mappings \"{path}\" are not read: {refusal}; they are left out.");
                return null;
            }
            if (kind == FileKind.EmptyOrSpecial && type != EntryType.Regular)
            {
                warnings.Add($"The gamepad mappings \"{path}\" are empty or not a regular file; they are left out.");
                return null;
            }
            return Encoding.UTF8.GetString(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            warnings.Add($"The gamepad mappings \"{path}\" cannot be read ({ex.Message}); they are left out.");
            return null;
        }
    }

    /// <summary>
    /// Reads the run's mappings on a thread of their own, so a slow or large file never holds the window; the window's
    /// thread hands them to the window library after a frame (<see cref="Loading.AfterFrame"/>).
    /// </summary>
    public static Loading BeginLoading(string dataFolder, Func<string, string?> environment) =>
        new(Task.Factory.StartNew(() => Gather(AppContext.BaseDirectory, dataFolder, environment), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    /// <summary>The mappings being read; handed to the window library once, on the window's thread.</summary>
    public sealed class Loading(Task<(List<string> Lines, List<string> Warnings)> reading)
    {
        public bool Done { get; private set; }

        /// <summary>After a frame: once the files are read, says what was left out and loads the rest (once).</summary>
        public void AfterFrame()
        {
            if (Done || !reading.IsCompleted)
                return;
            Done = true;
            if (reading.Exception is AggregateException failed)
            {
                HostLog.Warning($"The gamepad mappings could not be read ({failed.InnerException?.Message}); they are left out.");
                return;
            }
            var (lines, warnings) = reading.Result;
            // The host's lines: a playback with no window reads no mappings.
            foreach (var warning in warnings)
                HostLog.Warning(warning);
            if (lines.Count == 0)
                return;
            var text = new StringBuilder();
            foreach (var line in lines)
                text.Append(line).Append('\n');
            int result = Raylib.SetGamepadMappings(text.ToString());
            HostLog.Info(result > 0
                ? $"Loaded {lines.Count} gamepad mapping{(lines.Count == 1 ? "" : "s")}."
                : $"The window library took none of the {lines.Count} gamepad mappings.");
        }
    }

    [GeneratedRegex("^[0-9a-fA-F]{32}$")]
    private static partial Regex Guid();

    [GeneratedRegex(@"^[+-]?(b\d+|a\d+~?|h\d+\.\d+)$")]
    private static partial Regex Input();
}
