using Hookline.Feel;
using Hookline.Save;
using Hookline.UI;

namespace Hookline.Replay.Tests;

/// <summary>
/// The level's feel in every shipped level, through its rig: the recorded win catches ropes that snap,
/// lands in slow motion that ends, and is judged at least a star that the win page keeps; a drop into the
/// kill zone stops time for the hit-stop's frames and gives it back.
/// </summary>
public class LevelFeelTests
{
    public static TheoryData<string> Levels => [.. Shipped.Content.Levels];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_recorded_win_snaps_its_ropes_lands_in_slow_motion_and_earns_stars(string level)
    {
        var content = Shipped.Content;
        var index = content.BuildIndexOf(level);
        using var session = new LevelSession(content, index);
        var game = session.Game;
        var snap = game.FindFirst<RopeSnap>();
        Assert.True(snap is not null, $"{level} has no rope snap: its rig does not place the level's feel");
        Assert.NotNull(snap.swing);

        session.Play(content.Solutions()[index].Touches);
        var snaps = 0;
        var slowest = 1f;
        var wasSnapping = false;
        while (session.RunTo(session.PlayFrame + 1) == ReplayOutcome.Playing && session.PlayFrame < LevelSession.DefaultMaxFrames)
        {
            snaps += snap.Snapping && !wasSnapping ? 1 : 0;
            wasSnapping = snap.Snapping;
            slowest = MathF.Min(slowest, game.Time.TimeScale);
        }

        Assert.Equal(ReplayOutcome.Won, session.Outcome);
        Assert.True(snaps >= 2, $"{level}: {snaps} rope(s) snapped");
        Assert.Equal(game.FindFirst<PlayerMoments>()!.slowScale, slowest);
        Assert.Equal(1f, game.Time.TimeScale); // the slow motion is over when the win page is up
        var stars = game.FindFirst<StarRow>(includeInactive: true)!;
        Assert.InRange(stars.Earned, 1, 3);
        Assert.Equal(stars.Earned, LevelResults.Load(game).Best(index));
        Assert.Empty(session.Errors);
    }

    [Theory]
    [InlineData("Meadow")]
    [InlineData("LevelKnife")]
    [InlineData("LevelKinematic")]
    public void A_crash_stops_time_for_the_hit_stop_then_runs_on(string level)
    {
        var content = Shipped.Content;
        using var session = new LevelSession(content, content.BuildIndexOf(level));
        var game = session.Game;
        var moments = game.FindFirst<PlayerMoments>()!;
        session.Play([new Touch(1, 5)]); // let go and never rope: into the kill zone

        var cues = game.FindFirst<PlayerCues>()!;
        Assert.True(game.RunUntil(() => cues.CrashedInto is not null, 600), $"{level}: no crash");
        var frozen = 0;
        for (var i = 0; i < moments.hitStopFrames + 5; i++)
        {
            var before = game.Time.Seconds;
            game.RunFrame();
            frozen += game.Time.Seconds == before ? 1 : 0;
        }

        Assert.Equal(moments.hitStopFrames, frozen);
        Assert.Equal(1f, game.Time.TimeScale);
    }
}
