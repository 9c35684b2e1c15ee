/*
 * Checks two rules of the frame loop as plain calculations, without running it: how long a frame
 * lasts and when the loop ends.
 */
using Desktop.Cli;
using Desktop.Hosting;

namespace Desktop.Tests.Hosting;

public class FrameTimingTests
{
    /// <summary>
    /// The cap of 0.1 applies to measured time only, so a fixed step of 0.25 stays whole. A
    /// measured time of zero becomes 1/60.
    /// </summary>
    [Theory]
    [InlineData(false, null, 0.016f, 0.016f)]
    [InlineData(false, null, 0.5f, 0.1f)]
    [InlineData(false, null, 0f, 1f / 60f)]
    [InlineData(false, 0.02f, 0.5f, 0.02f)]
    [InlineData(true, null, 0.5f, 1f / 60f)]
    [InlineData(true, 0.25f, 0.001f, 0.25f)]
    public void A_frame_lasts_the_fixed_step_or_the_real_time_capped_at_a_tenth(bool headless, float? fixedStep, float measured, float expected) =>
        Assert.Equal(expected, FrameTiming.FrameSeconds(new DesktopOptions { Headless = headless, FixedStep = fixedStep }, measured));

    /// <summary>
    /// With 30 frames asked for, 29 done goes on and 30 ends; without a count only a quit ends it.
    /// </summary>
    [Theory]
    [InlineData(null, 1000, false, false)]
    [InlineData(null, 3, true, true)]
    [InlineData(30L, 29, false, false)]
    [InlineData(30L, 30, false, true)]
    [InlineData(30L, 5, true, true)]
    public void The_loop_ends_on_a_quit_or_after_the_frame_count(long? frames, long done, bool quit, bool expected) =>
        Assert.Equal(expected, FrameTiming.IsLastFrame(new DesktopOptions { Frames = frames }, done, quit));
}
