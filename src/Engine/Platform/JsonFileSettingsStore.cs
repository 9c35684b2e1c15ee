using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Stored settings in one JSON object of string keys to string values. A save writes a temporary file
/// beside the target, flushes it to the disk and renames it over the target, so a process killed at any
/// moment leaves either the old or the new file. A file that cannot be read as such an object is moved
/// aside (never deleted), the log says where, and the settings start empty.
/// </summary>
public sealed class JsonFileSettingsStore(string path) : ISettingsStore
{
    private bool _unreadable;

    public string Path { get; } = path;

    public Dictionary<string, string> Load()
    {
        string text;
        try
        {
            if (!File.Exists(Path))
                return [];
            text = File.ReadAllText(Path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The first save moves the unreadable file aside rather than writing over what it may hold.
            _unreadable = true;
            Log.Warning($"Stored settings \"{Path}\" cannot be read ({ex.Message}); starting with empty settings.");
            return [];
        }
        if (TryParse(text, out var values, out var problem))
            return values;
        string? kept = MoveAside("damaged");
        Log.Warning(kept is null
            ? $"Stored settings \"{Path}\" are damaged ({problem}) and could not be moved aside; starting with empty settings."
            : $"Stored settings \"{Path}\" are damaged ({problem}); kept them as \"{kept}\" and started with empty settings.");
        return [];
    }

    private bool _saveFailing;

    /// <summary>
    /// Writes the values; a file that cannot be written is reported once (until a save works again) and the
    /// values live on in memory, so the game plays on and a later change tries again.
    /// </summary>
    public void Save(IReadOnlyDictionary<string, string> values)
    {
        if (_unreadable && File.Exists(Path))
        {
            string? kept = MoveAside("unreadable");
            if (kept is not null)
                Log.Warning($"Kept the unreadable stored settings as \"{kept}\".");
        }
        _unreadable = false;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        var temp = System.IO.Path.Combine(dir, "." + System.IO.Path.GetFileName(Path) + ".tmp");
        try
        {
            Directory.CreateDirectory(dir);
            var bytes = Serialize(values);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            _saveFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing)
                Log.Warning($"Stored settings \"{Path}\" cannot be written ({ex.Message}); the changes are kept in memory until it can.");
            _saveFailing = true;
        }
    }

    public string? KeepCopy(string reason)
    {
        if (!File.Exists(Path))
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

    public static bool TryParse(string text, out Dictionary<string, string> values, out string problem)
    {
        values = [];
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"the value of \"{p.Name}\" is not a string";
                    values = [];
                    return false;
                }
                values[p.Name] = p.Value.GetString()!;
            }
            return true;
        }
        // A string with a lone surrogate escape ("\ud800") parses but cannot be read as text.
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            problem = ex.Message;
            values = [];
            return false;
        }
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
