/*
 * Checks the two generators of altered replays against one fixed solution. Forgiveness gives
 * seeded random variants, tested for their range of error and for repeating with a seed.
 * Robustness gives labelled one-frame changes, tested by building the expected touches here and
 * looking for them among the variants.
 */
namespace Hookline.Replay.Tests;

public class VariantTests
{
    /// <summary>
    /// The gaps between touches are at least 30 frames, more than two errors of 6 can close, so
    /// neighbours never push each other. Only the first touch is tight: press 1 moved to 7 and
    /// release 10 moved to 4 gives 7-7, a release error of -3, still in range.
    /// </summary>
    private static readonly Touch[] Solution = [new(1, 10), new(40, 100), new(130, 190), new(220, 300)];

    [Fact]
    public void Forgiveness_moves_every_event_by_at_most_the_spread_and_repeats_for_a_seed()
    {
        var variants = Forgiveness.Variants(Solution, runs: 300, spread: 6, seed: 7);

        Assert.Equal(variants, Forgiveness.Variants(Solution, runs: 300, spread: 6, seed: 7));
        Assert.NotEqual(variants, Forgiveness.Variants(Solution, runs: 300, spread: 6, seed: 8));
        var moves = new HashSet<int>();
        foreach (var v in variants)
        {
            Assert.True(Touches.IsOrdered(v));
            for (var i = 0; i < Solution.Length; i++)
            {
                moves.Add(v[i].Press - Solution[i].Press);
                moves.Add(v[i].Release - Solution[i].Release);
            }
        }
        // The first press can be pushed up to frame 0; otherwise every error lies in -6 … +6 and all occur.
        Assert.Equal(Enumerable.Range(-6, 13), moves.Order());
    }

    [Fact]
    public void Forgiveness_with_no_spread_replays_the_solution_itself()
        => Assert.All(Forgiveness.Variants(Solution, runs: 5, spread: 0), v => Assert.Equal(Solution, v));

    [Fact]
    public void Robustness_tries_each_event_a_frame_either_way_all_of_them_together_and_random_mixes()
    {
        var labelled = Robustness.Variants(Solution, randomDraws: 4);
        var variants = labelled.Select(v => v.Touches).ToArray();

        for (var i = 0; i < Solution.Length; i++)
        {
            foreach (var d in new[] { -1, 1 })
            {
                var press = Solution.ToArray();
                press[i] = press[i] with { Press = press[i].Press + d };
                var release = Solution.ToArray();
                release[i] = release[i] with { Release = release[i].Release + d };
                Assert.Contains(variants, v => v.SequenceEqual(Touches.Ordered(press)));
                Assert.Contains(variants, v => v.SequenceEqual(release));
            }
        }
        Assert.Contains(variants, v => v.SequenceEqual(Solution.Select(t => new Touch(t.Press + 1, t.Release + 1))));
        // Looks for a mix in which every event moved, some earlier and some later. Single moves
        // leave a 0 in the set, and the common shift gives only one value.
        Assert.Contains(variants, v =>
        {
            var moves = v.Zip(Solution).SelectMany(p => new[] { p.First.Press - p.Second.Press, p.First.Release - p.Second.Release }).ToHashSet();
            return moves.SetEquals([-1, 1]);
        });
        Assert.DoesNotContain(variants, v => v.SequenceEqual(Solution));
        // Compared as text, since arrays are distinct by reference even when their touches match.
        Assert.Equal(variants.Length, variants.Select(Touches.Format).Distinct().Count());
        // Labels count touches from 1, so release 2 is index 1: frame 100 becomes 101.
        Assert.Contains(labelled, v => v.Move == "release 2 a frame later" && v.Touches[1].Release == Solution[1].Release + 1);
    }
}
