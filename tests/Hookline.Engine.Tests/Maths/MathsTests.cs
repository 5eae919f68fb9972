/*
 * Pins the numeric helpers in Maths and the seeded GameRandom. The random tests compare generators
 * made from equal or different seeds, with Draws taking 16 numbers from a fresh one as a seed's
 * fingerprint. Seeds from 0 up are tied to the sequence of System.Random, shown with seed 1, while
 * negative seeds must differ from their positive twins and still fill the range.
 */
using Hookline.Engine.Mathematics;

namespace Hookline.Engine.Tests.Mathematics;

public class MathsTests
{
    [Fact]
    public void Perlin_noise_stays_in_0_to_1_repeats_exactly_and_varies()
    {
        // Each starts at the opposite end of the range, so the samples pull both inwards.
        var min = 1f;
        var max = 0f;
        for (var i = 0; i < 20_000; i++)
        {
            // Over the loop x runs from -400 to about 7000 and y from 3.3 to about 2200, so
            // negative and large coordinates are both covered.
            var x = i * 0.37f - 400f;
            var y = i * 0.11f + 3.3f;
            var v = Maths.Noise2D(x, y);
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(v, Maths.Noise2D(x, y));
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.True(max - min > 0.6f, $"noise spans only {min}..{max}");
        // The points lie exactly one unit apart, so noise that repeated in every unit cell would
        // fail here.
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
            // The upper bound of a whole-number range is left out: 839, 840 and 841 can come,
            // which gives the three distinct values counted below.
            var n = a.Range(839, 842);
            Assert.InRange(n, 839, 841);
            Assert.Equal(n, b.Range(839, 842));
            seen.Add(n);
            Assert.InRange(a.Range(-1f, 1f), -1f, 1f);
            // Its result is not needed; the draw keeps b in step with a, or the next whole numbers
            // would no longer match.
            b.Range(-1f, 1f);
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(5, a.Range(5, 5));
    }

    /// <summary>
    /// The step is a positive distance in either direction: from 10 towards 0 by 4 gives 6, while 9
    /// towards 10 by 3 stops at 10 instead of reaching 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    public void Move_towards_never_overshoots(float from, float to, float step, float expected)
        => Assert.Equal(expected, Maths.StepTowards(from, to, step));

    [Fact]
    public void Clamp_magnitude_keeps_direction_and_leaves_short_vectors_alone()
    {
        // The vector is 50 long, so it is scaled by 10/50 to (0, 6, 8), and Y over the length
        // stays 0.6.
        var v = Maths.ClampLength(new System.Numerics.Vector3(0, 30, 40), 10);
        Assert.Equal(10f, v.Length(), 4);
        Assert.Equal(0.6f, v.Y / 10f, 4);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), Maths.ClampLength(new System.Numerics.Vector3(1, 0, 0), 10));
    }

    private static int[] Draws(int seed)
    {
        var random = new GameRandom(seed);
        return [.. Enumerable.Range(0, 16).Select(_ => random.Range(0, 1_000_000))];
    }

    /// <summary>Pairs of seeds that used to play the same game (the seeded generator took the seed's magnitude).</summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(7, -7)]
    [InlineData(0, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(-1, -2)]
    public void Every_seed_gives_its_own_game(int one, int other)
    {
        Assert.NotEqual(Draws(one), Draws(other));
        Assert.Equal(Draws(other), Draws(other)); // and the same seed the same game
    }

    [Fact]
    public void The_seeds_from_0_up_play_as_they_always_did_so_recorded_runs_keep_their_games()
    {
        var before = new Random(1);
        // The count and bounds must match those in Draws, or the two sequences cannot be compared.
        Assert.Equal([.. Enumerable.Range(0, 16).Select(_ => before.Next(0, 1_000_000))], Draws(1));
    }

    [Fact]
    public void A_negative_seed_gives_numbers_across_the_whole_range_asked_for()
    {
        var random = new GameRandom(-12);
        var draws = Enumerable.Range(0, 4000).Select(_ => random.Range(0, 4)).ToList();
        // 4000 draws over four values average 1000 each; the margin of 200 is about seven standard
        // deviations.
        Assert.All(Enumerable.Range(0, 4), k => Assert.InRange(draws.Count(d => d == k), 800, 1200));
        var floats = Enumerable.Range(0, 4000).Select(_ => random.Range(-2f, 2f)).ToList();
        // The lowest 0.1 of a span of 4 should receive about 100 of the 4000 draws, and so should
        // the highest.
        Assert.InRange(floats.Min(), -2f, -1.9f);
        Assert.InRange(floats.Max(), 1.9f, 2f);
    }
}
