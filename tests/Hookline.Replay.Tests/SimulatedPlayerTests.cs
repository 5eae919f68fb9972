namespace Hookline.Replay.Tests;

/// <summary>The simulated player on the shipped levels, and the figures made of its runs and the recorded lines'.</summary>
public class SimulatedPlayerTests
{
    private const int Runs = 30;

    [Fact]
    public void It_wins_the_first_level_most_of_the_time_and_loses_the_last_more_often_than_not()
    {
        var content = Shipped.Content;
        int Wins(int buildIndex) => Enumerable.Range(0, Runs).Count(seed => SimulatedPlayer.Play(content, buildIndex, 1000 + seed).Won);

        var first = Wins(1);
        var last = Wins(content.Levels.Count);

        Assert.True(first >= 0.85 * Runs, $"{content.Levels[0]}: won {first} of {Runs}");
        Assert.True(last < 0.5 * Runs, $"{content.Levels[^1]}: won {last} of {Runs}");
    }

    [Fact]
    public void A_run_is_the_same_for_the_same_seed()
    {
        var index = Shipped.Content.BuildIndexOf("Blossom");

        var runs = new[] { 5, 5, 6 }.Select(seed => SimulatedPlayer.Play(Shipped.Content, index, seed)).ToArray();

        Assert.Equal(runs[0], runs[1]);
        Assert.NotEqual(runs[0].Frame, runs[2].Frame); // another moment of PLAY, other reactions
    }

    [Fact]
    public void The_recorded_line_measured_from_random_moments_of_play_waits_for_its_phase()
    {
        // A level whose piston comes round every 2 s: unmoved, the line wins from every moment drawn.
        var content = Shipped.Content;
        var solution = Solution.Read(Solution.PathOf(content.Directory, "LevelBall"));
        Assert.True(solution.CycleFrames > 6, "LevelBall has moving parts");

        var result = Forgiveness.Measure(new InProcessReplayer(content), content.BuildIndexOf("LevelBall"), solution, runs: 6, spread: 0, seed: 3);

        Assert.Equal(6, result.Won);
    }

    [Theory]
    [InlineData(60, 100, 50, 100, false)]  // 10 points at 100 runs each: noise
    [InlineData(90, 200, 50, 200, true)]   // 20 points at 200 runs each: beyond it
    [InlineData(3, 200, 0, 200, false)]    // a few wins against none: still noise
    [InlineData(40, 400, 10, 400, true)]
    public void A_share_is_above_another_only_beyond_their_noise(int won, int runs, int otherWon, int otherRuns, bool above)
    {
        Assert.Equal(above, WinShare.ClearlyAbove(new WinShare(won, runs), new WinShare(otherWon, otherRuns)));
    }

    [Theory]
    [InlineData(0, 200)]
    [InlineData(200, 200)]
    public void A_share_of_none_or_all_still_has_an_error(int won, int runs)
    {
        Assert.InRange(WinShare.StandardError(won, runs), 0.001, 0.01);
    }
}
