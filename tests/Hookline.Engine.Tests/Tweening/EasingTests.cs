/*
 * Checks the easing curves by sampling Easing.Evaluate and comparing the results with fixed
 * numbers or with each other. A table gives three inner points for each curve, and a second test
 * reads that table back through reflection so that a new Ease member without a row fails. Further
 * tests run over the enum itself and look at the places where a curve could jump: both ends, times
 * outside 0 to 1, and the middle. The last two tests compare In curves with their Out partners and
 * pin the default ease.
 */
using Hookline.Engine.Tweening;

namespace Hookline.Engine.Tests.Tweening;

/// <summary>
/// The tests share no state. Easing.Evaluate is called statically, and only the default-ease test
/// needs a game.
/// </summary>
public class EasingTests
{
    // Expected values worked out independently from the textbook closed forms of each curve.
    [Theory]
    [InlineData(Ease.Linear, 0.250000, 0.500000, 0.750000)]
    [InlineData(Ease.InSine, 0.076120, 0.292893, 0.617317)]
    [InlineData(Ease.OutSine, 0.382683, 0.707107, 0.923880)]
    [InlineData(Ease.InOutSine, 0.146447, 0.500000, 0.853553)]
    [InlineData(Ease.InQuad, 0.062500, 0.250000, 0.562500)]
    [InlineData(Ease.OutQuad, 0.437500, 0.750000, 0.937500)]
    [InlineData(Ease.InOutQuad, 0.125000, 0.500000, 0.875000)]
    [InlineData(Ease.InCubic, 0.015625, 0.125000, 0.421875)]
    [InlineData(Ease.OutCubic, 0.578125, 0.875000, 0.984375)]
    [InlineData(Ease.InOutCubic, 0.062500, 0.500000, 0.937500)]
    [InlineData(Ease.InQuart, 0.003906, 0.062500, 0.316406)]
    [InlineData(Ease.OutQuart, 0.683594, 0.937500, 0.996094)]
    [InlineData(Ease.InOutQuart, 0.031250, 0.500000, 0.968750)]
    [InlineData(Ease.InQuint, 0.000977, 0.031250, 0.237305)]
    [InlineData(Ease.OutQuint, 0.762695, 0.968750, 0.999023)]
    [InlineData(Ease.InOutQuint, 0.015625, 0.500000, 0.984375)]
    [InlineData(Ease.InExpo, 0.005524, 0.031250, 0.176777)]
    [InlineData(Ease.OutExpo, 0.823223, 0.968750, 0.994476)]
    [InlineData(Ease.InOutExpo, 0.015625, 0.500000, 0.984375)]
    [InlineData(Ease.InCirc, 0.031754, 0.133975, 0.338562)]
    [InlineData(Ease.OutCirc, 0.661438, 0.866025, 0.968246)]
    [InlineData(Ease.InOutCirc, 0.066987, 0.500000, 0.933013)]
    [InlineData(Ease.InBack, -0.064137, -0.087698, 0.182590)]
    [InlineData(Ease.OutBack, 0.817410, 1.087697, 1.064137)]
    [InlineData(Ease.InOutBack, -0.099682, 0.500000, 1.099682)]
    [InlineData(Ease.InElastic, -0.005524, -0.015625, 0.088388)]
    [InlineData(Ease.OutElastic, 0.911612, 1.015625, 1.005524)]
    [InlineData(Ease.InOutElastic, 0.011969, 0.500000, 0.988031)]
    [InlineData(Ease.InBounce, 0.027344, 0.234375, 0.527344)]
    [InlineData(Ease.OutBounce, 0.472656, 0.765625, 0.972656)]
    [InlineData(Ease.InOutBounce, 0.117188, 0.500000, 0.882812)]
    public void Ease_matches_its_closed_form(Ease ease, double quarter, double half, double threeQuarters)
    {
        // The end points are the same for each curve, so the rows leave them out and they are
        // added here.
        double[] expected = [0, quarter, half, threeQuarters, 1];
        float[] ts = [0f, 0.25f, 0.5f, 0.75f, 1f];
        for (var i = 0; i < ts.Length; i++)
        {
            var actual = Easing.Evaluate(ease, ts[i]);
            // The rows are rounded to six decimals, which alone can be off by 5e-7; the limit
            // leaves room for float error on top of that.
            Assert.True(Math.Abs(actual - expected[i]) < 2e-6, $"{ease}({ts[i]}) = {actual}, expected {expected[i]:F6}");
        }
    }

    [Fact]
    public void The_table_covers_every_ease()
    {
        // Reads the rows from the attributes of the test method, so the first argument of each row
        // must stay the Ease value or the cast fails.
        var covered = typeof(EasingTests).GetMethod(nameof(Ease_matches_its_closed_form))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false)
            .Cast<InlineDataAttribute>()
            .Select(a => (Ease)a.Data[0]!)
            .ToHashSet();
        var missing = Enum.GetValues<Ease>().Except(covered).ToArray();
        Assert.True(missing.Length == 0, $"no closed-form row for {string.Join(", ", missing)}");
    }

    /// <summary>
    /// Built from the enum, so a new member enters the tests below without any edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ease_starts_and_ends_without_a_jump_and_clamps_time(Ease ease)
    {
        // A tween sets the exact end value when it completes; a curve that is not near 1 just before
        // that (or not near 0 just after the start) would show as a visible snap.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Comparisons with NaN are false, so a clamp made only of comparisons could let it
        // through; the expected result is the start value.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // Circ is vertical at its ends, so look very close to them.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -2e-3f, 2e-3f);
        // For in-circ at 1 - 1e-6 the distance to 1 is about sqrt(2e-6), or 0.0014, which is why
        // the band is as wide as 0.002.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 1f - 2e-3f, 1f + 2e-3f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void In_out_halves_meet_in_the_middle(Ease ease)
    {
        // In-out-circ is steepest here: each side is about 0.001 away from 0.5, so the two samples
        // differ by about 0.002 and stay under the limit of 0.005.
        var before = Easing.Evaluate(ease, 0.5f - 1e-6f);
        var after = Easing.Evaluate(ease, 0.5f + 1e-6f);
        Assert.True(Math.Abs(after - before) < 5e-3f, $"{ease} jumps from {before} to {after} at 0.5");
    }

    // Only the families whose In and Out curves are written as separate formulas.
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    public void Out_is_in_played_backwards(Ease inEase, Ease outEase)
    {
        // A step of 1/64 is exact in binary, so t reaches 1 without drift and the end point is
        // tested too.
        for (var t = 0f; t <= 1f; t += 1f / 64)
        {
            // For example, in-sine at 0.25 is 0.076120, and 1 minus that is 0.923880, which is
            // out-sine at 0.75.
            var mirrored = 1f - Easing.Evaluate(inEase, 1f - t);
            var actual = Easing.Evaluate(outEase, t);
            Assert.True(MathF.Abs(mirrored - actual) < 1e-5f, $"{outEase}({t}) = {actual}, 1 - {inEase}(1 - t) = {mirrored}");
        }
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        Assert.Equal(Ease.OutQuad, Easing.Default);
        using var game = Headless.Create();
        // No ease is set on this tween, so Curve shows what a new tween gets by itself.
        Assert.Equal(Ease.OutQuad, Tweens.Float(game, 0, 1, 1, _ => { }).Curve);
    }
}
