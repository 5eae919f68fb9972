using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Flow;
using Hookline.Level;
using Hookline.Swing;

namespace Hookline.Replay.Tests;

/// <summary>
/// What every level of the build must hold, read off the level as it is loaded: an end zone with boards past
/// it, a kill zone under the whole course from the start to the last board, and at least two kinds of content.
/// </summary>
public class LevelLayoutTests
{
    public static TheoryData<string> Levels => [.. Shipped.Content.Levels];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_course_has_an_end_zone_boards_past_it_and_a_kill_zone_under_all_of_it(string level)
    {
        using var session = new LevelSession(Shipped.Content, Shipped.Content.BuildIndexOf(level));
        var colliders = session.Game.FindAll<Collider>();
        var start = session.Player.Position.Z;

        var ends = colliders.Where(c => c.SceneObject.HasTag("end")).Select(c => c.WorldBounds).ToArray();
        Assert.True(ends.Length > 0, $"{level} has no end zone (a trigger tagged \"end\")");
        var endZ = ends.Min(b => b.Min.Z);
        var boards = colliders.Where(c => Tagged(c, "board")).Select(c => c.WorldBounds).ToArray();
        Assert.True(boards.Any(b => b.Max.Z > endZ), $"{level} has no board past its end zone at z {endZ:0.#}");
        var last = boards.Max(b => b.Max.Z);

        // The kill zone: obstacle triggers lying under the course, whose stretches along z leave no hole
        // between a little behind the start and the far end of the last board.
        var under = colliders
            .Where(c => c.IsTrigger && c.SceneObject.HasTag("obstacle"))
            .Select(c => c.WorldBounds)
            .Where(b => b.Max.Y < -5f && b.Min.X <= 0f && b.Max.X >= 0f)
            .OrderBy(b => b.Min.Z)
            .ToArray();
        var covered = start - 10f;
        foreach (var b in under)
        {
            if (b.Min.Z <= covered)
            {
                covered = Math.Max(covered, b.Max.Z);
            }
        }
        Assert.True(covered >= last, $"{level}: nothing kills a fall between z {covered:0.#} and the last board's end at z {last:0.#}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_uses_at_least_two_kinds_of_content(string level)
    {
        using var session = new LevelSession(Shipped.Content, Shipped.Content.BuildIndexOf(level));
        var game = session.Game;
        var obstacles = game.FindAll<Collider>().Where(c => c.SceneObject.HasTag("obstacle") && c.WorldBounds.Max.Y > -5f).ToArray();
        var kinds = new Dictionary<string, bool>
        {
            ["static obstacles"] = obstacles.Any(c => !Moves(c.SceneObject)),
            ["animated obstacles"] = obstacles.Any(c => Moves(c.SceneObject)),
            ["block rows"] = game.FindAll<BlocksCreatore>().Length > 0,
            ["pixel pictures"] = game.FindAll<PixelShape>().Length + game.FindAll<PixelDrawer>().Length > 0,
            ["sliceables"] = game.FindAll<Sliceable>().Length > 0,
            ["labelled boards"] = game.FindAll<LevelEndBoard>().Any(b => b.text.IsAlive()),
        };
        var used = kinds.Where(k => k.Value).Select(k => k.Key).ToArray();
        Assert.True(used.Length >= 2, $"{level} uses {(used.Length == 0 ? "no kind" : string.Join(", ", used))} of level content; a level needs two at least");
    }

    private static bool Tagged(Collider c, string tag)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.HasTag(tag))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The object or one of its parents is turned, moved or scaled by a looping animation or a motor.</summary>
    private static bool Moves(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var s = t.SceneObject;
            if (s.Get<RotationAnimation>() is not null || s.Get<PositionAnimation>() is not null
                || s.Get<ScaleAnimation>() is not null || s.Get<ConnenctedBall>() is not null || s.Get<HookTurner>() is not null)
            {
                return true;
            }
        }
        return false;
    }
}
