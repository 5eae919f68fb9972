namespace Hookline.Replay.Tests;

/// <summary>A level's cycle from its moving parts' periods, and the wait that brings a solution back to its phase.</summary>
public class LevelCycleTests
{
    private static MovingPart Part(double periodFrames) => new("Part", "test", periodFrames);

    [Theory]
    [InlineData(new double[0], 6, 6)]             // nothing moves: the physics steps alone
    [InlineData(new[] { 120.0 }, 6, 120)]         // a piston of 1 s each way
    [InlineData(new[] { 120.0, 180.0 }, 6, 360)]  // a cross and a bar: both come round in 6 s
    [InlineData(new[] { 135.0 }, 6, 270)]         // 2.25 s is no whole number of physics steps: twice it is
    [InlineData(new[] { 0.0, 120.0 }, 6, 120)]    // a round saw changes nothing
    public void The_cycle_is_the_shortest_time_every_part_comes_round_in(double[] periods, int baseFrames, int expected)
    {
        var cycle = LevelCycle.Common([.. periods.Select(Part)], baseFrames);

        Assert.Equal(expected, cycle.Frames);
        Assert.True(cycle.Short);
    }

    [Theory]
    [InlineData(new[] { 132.0, 180.0 })]              // 2.2 s and 3 s: 33 s
    [InlineData(new[] { 308.5714 })]                 // 70°/s: no whole number of frames under a minute
    [InlineData(new[] { 120.0, double.PositiveInfinity })] // a part that never repeats
    public void Parts_with_no_common_cycle_of_a_few_seconds_have_no_short_cycle(double[] periods)
    {
        var cycle = LevelCycle.Common([.. periods.Select(Part)], 6);

        Assert.False(cycle.Short, cycle.Describe());
    }

    [Theory]
    [InlineData(360, 120, 120, 0)]    // PLAY at the recorded moment: no wait
    [InlineData(360, 120, 130, 350)]  // 10 frames late: the next time round
    [InlineData(360, 120, 100, 20)]   // 20 frames early
    [InlineData(360, 120, 1200, 0)]   // whole cycles later
    [InlineData(0, 0, 777, 0)]        // anchored to nothing
    public void A_solution_waits_on_the_start_until_its_phase_comes_round(int cycle, int phase, int framesSinceLoad, int wait)
    {
        var solution = new Solution("L", "h", 500, [new Touch(0, 10), new Touch(30, 90)]) { CycleFrames = cycle, CyclePhase = phase };

        Assert.Equal(wait, solution.WaitAt(framesSinceLoad));
        Assert.Equal([new Touch(wait, 10 + wait), new Touch(30 + wait, 90 + wait)], solution.TouchesAt(framesSinceLoad));
    }

    [Theory]
    [InlineData("Meadow", 6)]
    [InlineData("CityLights", 360)] // two crosses alike every quarter turn, a bar every half turn
    public void A_shipped_level_s_cycle_is_read_off_its_moving_parts(string level, int frames)
    {
        Assert.Equal(frames, CycleOf(level).Frames);
    }

    [Fact]
    public void The_check_warns_on_a_level_whose_moving_parts_have_no_short_common_cycle_and_on_no_shipped_one()
    {
        Assert.Empty(LevelCycle.Warnings(Shipped.Content));

        // A stamping piston of 3.3 s each way against Harbour Swing's bar, alike every 6 s: they meet again
        // only after 66 s. Autumn Winds' piston, alone, comes round every 6.6 s and is no fault.
        var copy = Directory.CreateTempSubdirectory("hookline-cycle-").FullName;
        try
        {
            CopyTree(Shipped.Content.Directory, copy);
            var piston = Path.Combine(copy, "templates", "StampPiston.json");
            File.WriteAllText(piston, File.ReadAllText(piston).Replace("\"duration\": 3,", "\"duration\": 3.3,", StringComparison.Ordinal));

            var warnings = LevelCycle.Warnings(ReplayContent.Open(copy)).ToList();

            var seaside = Assert.Single(warnings, w => w.StartsWith("scenes/Seaside.json: ", StringComparison.Ordinal));
            Assert.Contains("every 6.6 s", seaside, StringComparison.Ordinal);
            Assert.Contains("every 6 s", seaside, StringComparison.Ordinal);
            Assert.DoesNotContain(warnings, w => w.StartsWith("scenes/Autumn.json", StringComparison.Ordinal));
            Assert.DoesNotContain(warnings, w => w.StartsWith("scenes/Meadow.json", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static LevelCycle CycleOf(string level)
    {
        using var session = new LevelSession(Shipped.Content, Shipped.Content.BuildIndexOf(level));
        return session.Cycle;
    }
}
