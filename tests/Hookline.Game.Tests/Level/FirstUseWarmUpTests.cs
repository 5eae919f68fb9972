/*
 * Runs the level warm-up once and checks from its report that the moments it should play really
 * happened.
 */
using Hookline.Level;

namespace Hookline.Tests.Level;

/// <summary>The warm-up really plays the moments it is there to compile: a warm-up that misses its fruit warms nothing.</summary>
public sealed class FirstUseWarmUpTests
{
    [Fact]
    public void The_warm_up_cuts_shatters_ropes_bursts_lands_and_tears_down_without_an_error()
    {
        var report = FirstUseWarmUp.Run();

        // Checked before the flags, so that an error recorded during the run is shown first
        // instead of a flag that it may have left false.
        Assert.Empty(report.Errors);
        Assert.True(report.Cut, "the knife did not cut the fruit");
        Assert.True(report.PiecesBuilt, "the cut pieces got no hull on a body");
        Assert.True(report.Shattered, "the ball did not shatter the picture");
        Assert.True(report.Roped, "the aiming ray found no ceiling for the rope");
        Assert.True(report.Burst, "no burst was made");
        Assert.True(report.TornDown, "the burst and the shattered cubes were not torn down");
        Assert.True(report.Touched, "the flying cubes never reached the ball's listener");
        Assert.True(report.Landed, "no collision was reported to a listener");
    }
}
