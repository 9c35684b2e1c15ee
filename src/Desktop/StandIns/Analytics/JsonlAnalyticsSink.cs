using System.Text;
using System.Text.Json;
using Engine.Storage;
using Game.Platform;

namespace Desktop.StandIns.Analytics;

/// <summary>
/// The analytics SDK of the desktop: every event is appended to "analytics.jsonl" in the data folder as one
/// JSON object per line, {"event": NAME, "params": [{"name": N, "type": "int|long|double|string", "value": V}]},
/// parameters in the order logged, doubles in their shortest round-trip form. When the file would pass
/// <see cref="MaxBytes"/> it becomes "analytics.1.jsonl" (replacing an older one) and a new file starts.
/// </summary>
public sealed class JsonlAnalyticsSink : IAnalyticsSdk
{
    public const string FileName = Files.DataFolder.AnalyticsFileName;
    public const string OldFileName = Files.DataFolder.OldAnalyticsFileName;
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly object _gate = new();

    public JsonlAnalyticsSink(string dataFolder, long maxBytes = DefaultMaxBytes)
    {
        DataFolder = dataFolder;
        MaxBytes = maxBytes;
        FilePath = Path.Combine(dataFolder, FileName);
        OldFilePath = Path.Combine(dataFolder, OldFileName);
    }

    public string DataFolder { get; }

    public long MaxBytes { get; }

    public string FilePath { get; }

    public string OldFilePath { get; }

    public void LogEvent(string name) => Append(name, []);

    public void LogEvent(string name, string parameterName, int parameterValue) =>
        Append(name, [AnalyticsParameter.Int32(parameterName, parameterValue)]);

    public void LogEvent(string name, string parameterName, double parameterValue) =>
        Append(name, [new AnalyticsParameter(parameterName, parameterValue)]);

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Append(name, [new AnalyticsParameter(parameterName, parameterValue)]);

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Append(name, parameters ?? []);

    /// <summary>The JSON line of one event, without the line end.</summary>
    public static string FormatLine(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteStartArray("params");
            foreach (var p in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                switch (p.Kind)
                {
                    case AnalyticsValueKind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", (int)p.IntegerValue);
                        break;
                    case AnalyticsValueKind.Long:
                        w.WriteString("type", "long");
                        w.WriteNumber("value", p.IntegerValue);
                        break;
                    case AnalyticsValueKind.Double:
                        w.WriteString("type", "double");
                        // JSON has no NaN or infinity; such a value is kept as its text.
                        if (double.IsFinite(p.DoubleValue))
                            w.WriteNumber("value", p.DoubleValue);
                        else
                            w.WriteString("value", p.DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", p.StringValue);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Events that could not be written (a full disk, a folder or a link in the place of the file).</summary>
    public int DroppedEvents { get; private set; }

    // Analytics never stops the game: whatever the disk says, the caller goes on, and one warning says why
    // events are dropped (again only after writing has worked in between).
    private void Append(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var bytes = Encoding.UTF8.GetBytes(FormatLine(name, parameters) + "\n");
        lock (_gate)
        {
            try
            {
                Write(bytes);
                _failing = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                DroppedEvents++;
                if (!_failing)
                    Engine.Logging.Log.Warning($"Analytics cannot be written to \"{FilePath}\" ({ex.Message}); events are dropped until it can, and play goes on.");
                _failing = true;
            }
        }
    }

    private bool _failing;

    private void Write(byte[] bytes)
    {
        Directory.CreateDirectory(DataFolder);
        var kind = SafeFile.Inspect(FilePath);
        if (kind is FileKind.Link or FileKind.Directory)
            throw new RefusedFileException($"it is {SafeFile.Describe(FilePath, kind)}; it is not written through");
        if (kind == FileKind.Regular && new FileInfo(FilePath).Length + bytes.Length > MaxBytes)
        {
            if (SafeFile.Inspect(OldFilePath) is FileKind.Link or FileKind.Directory)
                throw new RefusedFileException($"\"{OldFilePath}\" is {SafeFile.Describe(OldFilePath, SafeFile.Inspect(OldFilePath))}; the full file cannot be kept there");
            File.Move(FilePath, OldFilePath, overwrite: true);
            kind = FileKind.Missing;
        }
        // An empty file holds no event, and a FIFO or device in its place must not be opened (it could wait for
        // ever): either way it gives way to a new file made here.
        if (kind == FileKind.EmptyOrSpecial)
        {
            File.Delete(FilePath);
            kind = FileKind.Missing;
        }
        using var stream = new FileStream(FilePath, kind == FileKind.Missing ? FileMode.CreateNew : FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
        stream.Flush(flushToDisk: false);
    }
}
