using System.Text;
using System.Text.Json;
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
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.1.jsonl";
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

    private void Append(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var bytes = Encoding.UTF8.GetBytes(FormatLine(name, parameters) + "\n");
        lock (_gate)
        {
            Directory.CreateDirectory(DataFolder);
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > 0 && info.Length + bytes.Length > MaxBytes)
                File.Move(FilePath, OldFilePath, overwrite: true);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
            stream.Flush(flushToDisk: false);
        }
    }
}
