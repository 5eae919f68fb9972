/*
 * Checks the ranges, repeatability and edge cases of the noise, random and vector helpers. Each
 * test calls them directly with fixed inputs or a fixed seed, so every run sees the same values.
 */
using Hookline.Engine.Mathematics;

namespace Hookline.Engine.Tests.Mathematics;

public class MathsTests
{
    [Fact]
    public void Perlin_noise_stays_in_0_to_1_repeats_exactly_and_varies()
    {
        // The extremes start at the wrong ends of the range, so the first samples replace them.
        var min = 1f;
        var max = 0f;
        for (var i = 0; i < 20_000; i++)
        {
            var x = i * 0.37f - 400f;
            var y = i * 0.11f + 3.3f;
            var v = Maths.Noise2D(x, y);
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(v, Maths.Noise2D(x, y));
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.True(max - min > 0.6f, $"noise spans only {min}..{max}");
        // Points exactly one apart must differ, so the noise does not repeat with period 1.
        Assert.NotEqual(Maths.Noise2D(0.3f, 0.7f), Maths.Noise2D(1.3f, 0.7f));
    }

    [Fact]
    public void Random_ranges_follow_their_bounds_and_a_seed_repeats_the_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            // The upper bound of a whole-number range is left out: 839 to 842 yields 839, 840 or
            // 841.
            var n = a.Range(839, 842);
            Assert.InRange(n, 839, 841);
            Assert.Equal(n, b.Range(839, 842));
            seen.Add(n);
            Assert.InRange(a.Range(-1f, 1f), -1f, 1f);
            // The second generator must draw here as well, or the two sequences would fall out of
            // step.
            b.Range(-1f, 1f);
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(5, a.Range(5, 5));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    public void Move_towards_never_overshoots(float from, float to, float step, float expected)
        => Assert.Equal(expected, Maths.StepTowards(from, to, step));

    [Fact]
    public void Clamp_magnitude_keeps_direction_and_leaves_short_vectors_alone()
    {
        var v = Maths.ClampLength(new System.Numerics.Vector3(0, 30, 40), 10);
        Assert.Equal(10f, v.Length(), 4);
        // The input has length 50, so y keeps its share of 30/50 = 0.6.
        Assert.Equal(0.6f, v.Y / 10f, 4);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), Maths.ClampLength(new System.Numerics.Vector3(1, 0, 0), 10));
    }
}
