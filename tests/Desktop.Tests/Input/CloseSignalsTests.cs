using System.Runtime.InteropServices;
using Desktop.Input;

namespace Desktop.Tests.Input;

/// <summary>Close signals as they arrive, without sending any to the test process.</summary>
[Collection("process")]
public sealed class CloseSignalsTests
{
    // The status is the one a shell gives a program the second signal ended: 128 and the signal's number.
    [Theory]
    [InlineData(PosixSignal.SIGTERM, PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGINT, PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGQUIT, PosixSignal.SIGQUIT, 131)]
    public void The_first_signal_asks_the_run_to_close_once_and_a_second_ends_the_program_at_once(PosixSignal first, PosixSignal second, int status)
    {
        using var signals = CloseSignals.Listen();
        Assert.False(CloseSignals.Requested);
        Assert.False(CloseSignals.TakeRequest());

        Assert.Null(CloseSignals.Arrive(first));
        Assert.True(CloseSignals.Requested);
        Assert.Equal(first.ToString(), CloseSignals.SignalName);
        // One frame takes the request; the close it starts is not asked for again.
        Assert.True(CloseSignals.TakeRequest());
        Assert.False(CloseSignals.TakeRequest());

        Assert.Equal(status, CloseSignals.Arrive(second));
        Assert.Equal(first.ToString(), CloseSignals.SignalName);
    }
}
