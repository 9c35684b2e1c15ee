namespace Desktop.AdMonitor;

public enum MonitorCellTone
{
    Plain,
    Dim,
    Title,
    Good,
    Warn,
    Bad,
}

/// <summary>
/// One piece of monitor text. A countdown cell reads its seconds each frame and makes a new string only when the
/// shown tenth of a second changes; every other cell keeps its string until the model changes.
/// </summary>
public sealed class MonitorCell
{
    private readonly string _prefix = "";
    private readonly Func<double?>? _seconds;
    private readonly string _none = "";
    private readonly string _suffix = "";
    private long _shownTenths = long.MinValue;

    public MonitorCell(float column, int row, MonitorCellTone tone, string text)
    {
        Column = column;
        Row = row;
        Tone = tone;
        Text = text;
    }

    public MonitorCell(float column, int row, MonitorCellTone tone, string prefix, Func<double?> seconds, string none = "", string suffix = "")
        : this(column, row, tone, none)
    {
        _prefix = prefix;
        _seconds = seconds;
        _none = none;
        _suffix = suffix;
    }

    /// <summary>In font sizes from the panel's left edge.</summary>
    public float Column { get; }

    public int Row { get; }

    public MonitorCellTone Tone { get; }

    public string Text { get; private set; }

    /// <summary>Rewrites a countdown's text if its shown tenth of a second moved; true if it did.</summary>
    internal bool Tick()
    {
        if (_seconds is null)
            return false;
        var value = _seconds();
        long tenths = value is double s ? (long)Math.Round(s * 10.0) : long.MinValue + 1;
        if (tenths == _shownTenths)
            return false;
        _shownTenths = tenths;
        Text = value is double v ? _prefix + MonitorText.Seconds(v) + _suffix : _none;
        return true;
    }
}
