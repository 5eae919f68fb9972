/*
 * Plays three levels with the winning touch scripts of PlaygroundTests and checks the picture
 * cubes, the sliceable objects and the block row met on the way. Each test collects its objects
 * before Play, because play disables, destroys or moves them, and then runs frames until a visible
 * state change. Delays are measured on the game clock, with frame counts only as upper limits.
 */
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Level;
using Hookline.Tests.AppCore;
using Hookline.Tests.Flow;

namespace Hookline.Tests.Level;

/// <summary>The shipped levels' content met on their winning lines, played headless with real physics.</summary>
public class LevelContentTests
{
    /// <summary>
    /// Counts pixels with alpha above zero, the number of cubes a picture is expected to give.
    /// </summary>
    private static int Opaque(Engine.Rendering.Texture t)
    {
        var n = 0;
        foreach (var c in t.Pixels)
        {
            n += c.A > 0f ? 1 : 0;
        }
        return n;
    }

    [Fact]
    public void The_ball_draws_its_start_picture_and_shatters_the_sun_once_leaving_no_cube_3_seconds_later()
    {
        using var p = new Playground("LevelBall.json");
        var drawer = Assert.Single(p.Game.FindAll<PixelDrawer>());
        var shape = Assert.Single(p.Game.FindAll<PixelShape>());
        // Copied before play so that the same cubes can still be checked after the shatter.
        var cubes = shape.pixels.ToList();
        Assert.Equal(Opaque(shape.Get<PictureCubes>()!.picture!), cubes.Count);
        Assert.Equal(Opaque(drawer.sprite!), p.Game.FindAll<Pixel>().Count(px => px.Transform.Parent is null));
        var trigger = shape.Get<BoxCollider>()!;

        PlaygroundTests.Play(p, PlaygroundTests.BallWin);
        // The sun's trigger going disabled is taken as the moment of the hit.
        Assert.True(p.Game.RunUntil(() => !trigger.Enabled, 1500), "the ball never reached the sun");
        var hitAt = p.Game.Time.Seconds;
        Assert.All(cubes, c => Assert.Single(c.GetAll<Body>()));

        Assert.True(p.Game.RunUntil(() => p.Game.Time.Seconds >= hitAt + 3.05, 400));
        Assert.All(cubes, c => Assert.False(c.IsAlive()));
    }

    [Fact]
    public void The_knife_cuts_every_fruit_crate_log_and_bottle_on_its_line_and_puts_the_pieces_away()
    {
        using var p = new Playground("LevelKnife.json");
        var whole = p.Game.FindAll<Sliceable>().Select(s => s.SceneObject).ToList();
        Assert.True(whole.Count >= 10);

        PlaygroundTests.Play(p, PlaygroundTests.KnifeWin);
        // Cut objects are switched off, so inactive means cut. The message is built after the run
        // and names those still active.
        Assert.True(p.Game.RunUntil(() => whole.All(o => !o.Active), 1800), "left whole: "
            + string.Join(", ", whole.Where(o => o.Active).Select(o => o.Name)));
        var pieces = p.Game.AllObjects().Where(o => o.Name.EndsWith(" (upper)", StringComparison.Ordinal) || o.Name.EndsWith(" (lower)", StringComparison.Ordinal)).ToList();
        Assert.Equal(2 * whole.Count, pieces.Count);
        Assert.All(pieces, piece => Assert.Equal(6, piece.Layer));

        // Over 3 s of game time from the last cut (the landing's slow motion makes that more frames).
        var later = p.Game.Time.Seconds + 200 / 60.0;
        Assert.True(p.Game.RunUntil(() => p.Game.Time.Seconds >= later, 400));
        Assert.All(pieces, piece => Assert.False(piece.Active, $"{piece.Name} is still out"));
    }

    [Fact]
    public void The_block_row_rolls_out_ahead_of_the_kinematic_ball_and_is_never_rebuilt()
    {
        using var p = new Playground("LevelKinematic.json");
        var row = Assert.Single(p.Game.FindAll<BlocksCreatore>());
        var blocks = row.blocks.ToHashSet();
        var ball = p.Player.Transform;

        PlaygroundTests.Play(p, PlaygroundTests.KinematicWin);
        for (var frame = 0; frame < 400; frame++)
        {
            p.Game.RunFrame();
            var ahead = row.blocks[^1].Position.Z - ball.Position.Z;
            Assert.True(ahead > 30f, $"frame {frame}: the row ends {ahead} ahead of the ball");
            // BlocksCreatore moves blocks more than 30 behind the ball, so 32 leaves 2 units of
            // slack for the ball's travel between passes.
            Assert.True(row.blocks[0].Position.Z >= ball.Position.Z - 32f, $"frame {frame}: a block stayed behind");
        }

        Assert.True(ball.Position.Z > 40f);
        // Set equality ignores order: the same block objects must still make up the row, recycled
        // and not replaced. The next check covers their order by z.
        Assert.Equal(blocks, row.blocks.ToHashSet());
        Assert.Equal(row.blocks.OrderBy(b => b.Position.Z), row.blocks);
    }
}
