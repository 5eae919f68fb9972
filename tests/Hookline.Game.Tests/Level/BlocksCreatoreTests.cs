using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Logging;
using Hookline.Engine.Mathematics;
using Hookline.Engine.Rendering;
using Hookline.Level;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Level;

public class BlocksCreatoreTests
{
    private static readonly Color First = new(1f, 0f, 0f);
    private static readonly Color Second = new(0f, 0f, 1f);

    /// <summary>A row of <paramref name="count"/> blocks 2 apart from an anchor at the origin, one physics step a frame.</summary>
    private sealed class Row : IDisposable
    {
        public Row(int count = 5, Color[]? colors = null, float offestY = 0.5f)
        {
            Game = Headless.Create(frameTime: 0.02);
            Ball = Game.CreateObject("Ball").Transform;
            var anchor = Game.CreateObject("Anchor").Transform;
            var template = Game.CreateTemplate("Block");
            template.Add<MeshRenderer>().MaterialAsset = new Material("block");
            Creator = Build.Object<BlocksCreatore>(Game, "Row", c =>
            {
                c.playerBall = Ball;
                c.blockPrefab = template.Transform;
                c.spownPos = anchor;
                c.zOffest = 2f;
                c.lenght = count;
                c.scale = 3f;
                c.offestX = 0.3f;
                c.offestY = offestY;
                c.hight = 4f;
                c.colors = colors ?? [First, Second];
            });
            Game.RunFrame(); // start: the row is built, then the first step
        }

        public Game Game { get; }

        public Transform Ball { get; }

        public BlocksCreatore Creator { get; }

        public float[] Zs => [.. Creator.blocks.Select(b => b.Position.Z)];

        public void Dispose() => Game.Dispose();

        public void Step(float ballZ)
        {
            Ball.Position = new Vector3(0f, 0f, ballZ);
            Game.RunFrame();
        }
    }

    [Fact]
    public void The_row_rises_and_falls_with_the_noise_and_alternates_its_two_colours()
    {
        using var row = new Row();
        var c = row.Creator;

        Assert.Equal([0f, 2f, 4f, 6f, 8f], row.Zs);
        Assert.InRange(c.offestY, 0.5f, 50f); // drawn in [offestY, 100 × offestY] on start
        for (var i = 0; i < 5; i++)
        {
            var block = c.blocks[i];
            Assert.Same(c.spownPos, block.Parent);
            // The column is fixed at 1, the row walks i / lenght, both divided as floats.
            var expected = 4f * Maths.Noise2D(0.3f + 3f * (1f / 5f), c.offestY + 3f * (i / 5f));
            Assert.Equal(expected, block.Position.Y, 1e-5f);
            Assert.Equal(i % 2 == 0 ? First : Second, block.Get<MeshRenderer>()!.Material.Color);
        }
        Assert.True(c.blocks.Select(b => b.Position.Y).Distinct().Count() > 1, "every block at the same height");
    }

    [Theory]
    [InlineData(30f, new[] { 0f, 2f, 4f, 6f, 8f }, new[] { 0f, 2f, 4f, 6f, 8f })] // 0 < 0 is false: nothing moves
    [InlineData(31f, new[] { 2f, 4f, 6f, 8f, 10f }, new[] { 2f, 4f, 6f, 8f, 10f })]
    // Both 0 and 2 are behind 3: 0 goes first, 2 slides into its place and waits for the next step.
    [InlineData(33f, new[] { 2f, 4f, 6f, 8f, 10f }, new[] { 4f, 6f, 8f, 10f, 12f })]
    // The whole row behind: a block moved to the front is not looked at again in the same step.
    [InlineData(1000f, new[] { 2f, 6f, 10f, 12f, 14f }, new[] { 6f, 12f, 16f, 18f, 20f })]
    public void Blocks_more_than_30_behind_the_ball_move_to_the_front_one_pass_a_step(float ballZ, float[] afterOne, float[] afterTwo)
    {
        using var row = new Row();
        var colourOfZero = row.Creator.blocks[0].Get<MeshRenderer>()!.Material.Color;
        var heightOfZero = row.Creator.blocks[0].Position.Y;
        var zero = row.Creator.blocks[0];

        row.Step(ballZ);
        Assert.Equal(afterOne, row.Zs);
        row.Step(ballZ);
        Assert.Equal(afterTwo, row.Zs);

        // A moved block keeps its height and colour; the pool neither grows nor shrinks.
        Assert.Equal(heightOfZero, zero.Position.Y);
        Assert.Equal(colourOfZero, zero.Get<MeshRenderer>()!.Material.Color);
        Assert.Equal(5, row.Creator.spownPos.ChildCount);
    }

    [Fact]
    public void No_blocks_make_no_row_and_a_row_short_of_colours_warns_and_takes_the_first()
    {
        using var empty = new Row(count: 0);
        empty.Step(1000f);
        Assert.Empty(empty.Creator.blocks);
        Assert.Empty(Build.Lines(empty.Game, LogLevel.Warning));

        using var oneColour = new Row(count: 3, colors: [First]);
        Assert.All(oneColour.Creator.blocks, b => Assert.Equal(First, b.Get<MeshRenderer>()!.Material.Color));
        var warning = Assert.Single(Build.Lines(oneColour.Game, LogLevel.Warning));
        Assert.Contains("'Row'", warning, StringComparison.Ordinal);
        Assert.Contains("'colors'", warning, StringComparison.Ordinal);
    }
}
