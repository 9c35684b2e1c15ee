namespace Game.Platform;

/// <summary>The value types of an analytics parameter.</summary>
public enum AnalyticsValueKind
{
    Int,
    Long,
    Double,
    String,
}

/// <summary>One named parameter of an analytics event.</summary>
public sealed class AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsValueKind kind, long integer, double real, string? text)
    {
        Name = name;
        Kind = kind;
        IntegerValue = integer;
        DoubleValue = real;
        StringValue = text;
    }

    public AnalyticsParameter(string name, long value)
        : this(name, AnalyticsValueKind.Long, value, 0, null)
    {
    }

    public AnalyticsParameter(string name, double value)
        : this(name, AnalyticsValueKind.Double, 0, value, null)
    {
    }

    public AnalyticsParameter(string name, string value)
        : this(name, AnalyticsValueKind.String, 0, 0, value)
    {
    }

    public string Name { get; }

    public AnalyticsValueKind Kind { get; }

    /// <summary>The value of an Int or Long parameter.</summary>
    public long IntegerValue { get; }

    public double DoubleValue { get; }

    public string? StringValue { get; }

    /// <summary>A 32-bit integer parameter (the single-parameter form of the SDK).</summary>
    public static AnalyticsParameter Int32(string name, int value) => new(name, AnalyticsValueKind.Int, value, 0, null);

    /// <summary>The value as an object of its own type: int, long, double or string.</summary>
    public object? Value => Kind switch
    {
        AnalyticsValueKind.Int => (int)IntegerValue,
        AnalyticsValueKind.Long => IntegerValue,
        AnalyticsValueKind.Double => DoubleValue,
        _ => StringValue,
    };

    public override string ToString() => $"{Name}:{Kind}={Value}";
}
