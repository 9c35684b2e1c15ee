using System.Text;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Storage;

/// <summary>
/// Stored settings in one JSON object of string keys to string values. A save goes through
/// <see cref="SafeFile.Replace"/>, so a process killed at any moment leaves either the old or the new file, two
/// writers never share a temporary file, and nothing is written through a link. A file that cannot be read as
/// such an object is moved aside (never deleted), the log says where, and the settings start empty; entries that
/// are not text are dropped from a file that is otherwise good, after a copy of it is kept. A link, a folder, a
/// special file or a file above <see cref="MaxBytes"/> is never read.
/// </summary>
public sealed class JsonFileSettingsStore(string path) : ISettingsStore
{
    /// <summary>Far above any settings the game keeps; a larger file is damage, not settings.</summary>
    public const long MaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private bool _unreadable;
    private bool _refused;
    private bool _saveFailing;
    private bool _copyBeforeSave;

    public string Path { get; } = path;

    public Dictionary<string, string> Load()
    {
        byte[]? bytes;
        FileKind kind;
        string? refusal;
        try
        {
            bytes = SafeFile.ReadBounded(Path, MaxBytes, out kind, out refusal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The first save moves the unreadable file aside rather than writing over what it may hold.
            _unreadable = true;
            Log.Warning($"Stored settings \"{Path}\" cannot be read ({ex.Message}); starting with empty settings.");
            return [];
        }
        if (kind == FileKind.Missing)
            return [];
        if (kind is FileKind.Link or FileKind.Directory)
        {
            // Neither read nor written through: a link would let the game write outside its folder, and
            // replacing the link would leave its target holding older progress under the same name.
            _refused = true;
            Log.Warning($"Stored settings \"{Path}\" are not used: {refusal}. Play goes on, and nothing is saved this run.");
            return [];
        }
        if (bytes is null)
            return Damaged(refusal ?? "unreadable");
        if (kind == FileKind.EmptyOrSpecial)
            return Damaged("it is empty or not a regular file");
        var text = Decode(bytes, out bool invalidUtf8);
        var parsed = Parse(text);
        if (parsed.Problem is string problem)
            return Damaged(problem);
        if (parsed.Dropped.Count > 0)
        {
            string names = string.Join(", ", parsed.Dropped.Select(n => $"\"{n}\""));
            string? copy = KeepCopy("damaged");
            if (copy is null)
            {
                _unreadable = true;
                Log.Warning($"Stored settings \"{Path}\" hold entries that are not text ({names}); they are dropped, and the file is kept aside at the first save.");
                return parsed.Values;
            }
            Log.Warning($"Stored settings \"{Path}\" hold entries that are not text ({names}); kept the file as \"{copy}\" and started with the other entries.");
            _copyBeforeSave = false;
            Save(parsed.Values);
            return parsed.Values;
        }
        // Bytes that are not UTF-8 read as U+FFFD; the first save would change them, so it keeps a copy first.
        _copyBeforeSave = invalidUtf8;
        return parsed.Values;
    }

    /// <summary>
    /// Writes the values; a file that cannot be written is reported once (until a save works again) and the
    /// values live on in memory, so the game plays on and a later change tries again.
    /// </summary>
    public void Save(IReadOnlyDictionary<string, string> values)
    {
        if (_refused)
            return;
        if (_unreadable && SafeFile.Inspect(Path) is FileKind.Regular or FileKind.EmptyOrSpecial)
        {
            string? kept = MoveAside("unreadable");
            if (kept is not null)
                Log.Warning($"Kept the unreadable stored settings as \"{kept}\".");
        }
        _unreadable = false;
        if (_copyBeforeSave)
        {
            _copyBeforeSave = false;
            string? copy = KeepCopy("not-utf8");
            Log.Warning(copy is null
                ? $"Stored settings \"{Path}\" held bytes that are not UTF-8 and no copy could be kept; they are saved as U+FFFD."
                : $"Stored settings \"{Path}\" held bytes that are not UTF-8; kept the file as \"{copy}\" before saving them as U+FFFD.");
        }
        try
        {
            var bytes = Serialize(values);
            if (bytes.Length > MaxBytes)
                throw new IOException($"the settings would take {bytes.Length} bytes, more than the {MaxBytes} a settings file may hold");
            SafeFile.Replace(Path, bytes);
            _saveFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing)
                Log.Warning($"Stored settings \"{Path}\" cannot be written ({ex.Message}); the changes are kept in memory until it can.");
            _saveFailing = true;
        }
    }

    private Dictionary<string, string> Damaged(string problem)
    {
        string? kept = MoveAside("damaged");
        Log.Warning(kept is null
            ? $"Stored settings \"{Path}\" are damaged ({problem}) and could not be moved aside; starting with empty settings."
            : $"Stored settings \"{Path}\" are damaged ({problem}); kept them as \"{kept}\" and started with empty settings.");
        if (kept is null)
            _unreadable = true;
        return [];
    }

    private static string Decode(byte[] bytes, out bool invalidUtf8)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        try
        {
            invalidUtf8 = false;
            return StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            invalidUtf8 = true;
            return Encoding.UTF8.GetString(span);
        }
    }

    public string? KeepCopy(string reason)
    {
        // Only a file of our own is copied: a link is not followed, and a FIFO would never end the copy.
        if (SafeFile.Inspect(Path) != FileKind.Regular)
            return null;
        var target = AsideName(reason);
        try
        {
            File.Copy(Path, target, overwrite: false);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep a copy of \"{Path}\": {ex.Message}");
            return null;
        }
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, string> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>What a settings text holds: its text entries, the names of entries that are not text, or why it is no settings object at all.</summary>
    public sealed record ParseResult(Dictionary<string, string> Values, IReadOnlyList<string> Dropped, string? Problem);

    /// <summary>Reads a settings text; entries that are not strings are left out and named in <see cref="ParseResult.Dropped"/>.</summary>
    public static ParseResult Parse(string text)
    {
        var values = new Dictionary<string, string>();
        var dropped = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new ParseResult([], [], "not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                    values[p.Name] = p.Value.GetString()!;
                else
                    dropped.Add(p.Name);
            }
            return new ParseResult(values, dropped, null);
        }
        // A string with a lone surrogate escape ("\ud800") parses but cannot be read as text.
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return new ParseResult([], [], ex.Message);
        }
    }

    /// <summary>True when the text is a settings object whose every value is a string.</summary>
    public static bool TryParse(string text, out Dictionary<string, string> values, out string problem)
    {
        var parsed = Parse(text);
        problem = parsed.Problem ?? (parsed.Dropped.Count > 0 ? $"the value of \"{parsed.Dropped[0]}\" is not a string" : "");
        values = problem.Length == 0 ? parsed.Values : [];
        return problem.Length == 0;
    }

    private string? MoveAside(string reason)
    {
        var target = AsideName(reason);
        try
        {
            File.Move(Path, target, overwrite: false);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string AsideName(string reason)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        var stem = System.IO.Path.GetFileNameWithoutExtension(Path);
        var safeReason = new string([.. reason.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-')]).Trim('-');
#pragma warning disable RS0030 // wall time names the file moved aside, for the person who finds it; no game time
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var name = System.IO.Path.Combine(dir, $"{stem}.{safeReason}-{stamp}.json");
        for (int i = 2; File.Exists(name); i++)
            name = System.IO.Path.Combine(dir, $"{stem}.{safeReason}-{stamp}-{i}.json");
        return name;
    }
}
