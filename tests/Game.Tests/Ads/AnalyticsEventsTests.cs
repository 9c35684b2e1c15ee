/*
 * Checks the exact events that QFirebase sends to the analytics SDK: names, parameter kinds and
 * values. The constructor resets process-wide state, starts a headless host and then installs a
 * recorder as AnalyticsSdk.Current, the static through which QFirebase finds its SDK. xUnit builds
 * a new instance for each test, so the recorder starts empty, and Dispose closes the host.
 */
using Engine;
using Engine.Hosting;
using Game.Ads;
using Game.Analytics;
using Game.Platform;

namespace Game.Tests.Ads;

[Collection("process")]
public class AnalyticsEventsTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly AnalyticsRecorder _sdk = new();

    public AnalyticsEventsTests()
    {
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(QuarnManager).Assembly);
        _host = new HeadlessHost();
        AnalyticsSdk.Current = _sdk;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_start_up_burst_is_five_events_with_exact_names_types_and_values()
    {
        QFirebase.Init();

        // Events are flattened to text so that order, kind and value are compared together; a
        // score sent as Long rather than Int would fail.
        Assert.Equal(
            [
                "login()",
                "progress(percent:Double=0.4000000059604645)",
                "post_score(score:Int=42)",
                "join_group(group_id:String=spoon_welders)",
                "level_up(level:Long=5,character:String=mrspoon,hit_accuracy:Double=3.140000104904175)",
            ],
            _sdk.Events.Select(e => $"{e.Name}({string.Join(",", e.Parameters.Select(p => $"{p.Name}:{p.Kind}={Format(p.Value)}"))})"));
    }

    [Fact]
    public void The_widened_single_precision_values_are_not_the_double_literals()
    {
        QFirebase.Init();

        double percent = _sdk.Events[1].Parameters[0].DoubleValue;
        double accuracy = _sdk.Events[4].Parameters[2].DoubleValue;
        // Bits are compared because the rule is about the precise double: 0.4f widened to double
        // is 0.4000000059604645, which the literal 0.4 does not equal.
        Assert.Equal(BitConverter.DoubleToInt64Bits(0.4000000059604645), BitConverter.DoubleToInt64Bits(percent));
        Assert.NotEqual(0.4, percent);
        Assert.Equal(BitConverter.DoubleToInt64Bits(3.140000104904175), BitConverter.DoubleToInt64Bits(accuracy));
        Assert.NotEqual(3.14, accuracy);
    }

    [Theory]
    [InlineData("BannerClick")]
    [InlineData("InterClick")]
    public void A_click_logs_ckick_as_the_32_bit_integer_1(string name)
    {
        if (name == "BannerClick")
            QFirebase.BannerClick();
        else
            QFirebase.InterClick();

        var e = Assert.Single(_sdk.Events);
        Assert.Equal(name, e.Name);
        var p = Assert.Single(e.Parameters);
        // The parameter name is matched letter for letter, and the kind separates a 32-bit 1 from
        // a Long 1.
        Assert.Equal(("ckick", AnalyticsValueKind.Int, (object?)1), (p.Name, p.Kind, p.Value));
    }

    [Theory]
    [InlineData("true")]
    [InlineData("false")]
    public void InterShow_logs_the_result_as_a_string(string result)
    {
        QFirebase.InterShow(result);

        var p = Assert.Single(Assert.Single(_sdk.Events).Parameters);
        Assert.Equal(("show", AnalyticsValueKind.String, (object?)result), (p.Name, p.Kind, p.Value));
    }

    [Fact]
    public void A_missing_analytics_sdk_reaches_the_caller()
    {
        // Undoes the constructor's assignment; the exception must come out of BannerClick rather
        // than be swallowed.
        AnalyticsSdk.Current = null;

        Assert.Throws<InvalidOperationException>(QFirebase.BannerClick);
    }

    /// <summary>
    /// The round-trip format keeps the digits that tell 0.4000000059604645 from 0.4, and the
    /// invariant culture keeps the decimal point the same on machines with other locales.
    /// </summary>
    private static string? Format(object? value) => value is double d ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
}
