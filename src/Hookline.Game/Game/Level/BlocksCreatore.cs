using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Mathematics;
using Hookline.Engine.Rendering;

namespace Hookline.Level;

/// <summary>
/// An endless row of blocks along z ahead of the player's ball. On start it clones <see cref="lenght"/>
/// blocks under <see cref="spownPos"/>, <see cref="zOffest"/> apart, each lifted by Perlin noise times
/// <see cref="hight"/> and coloured <c>colors[0]</c>, <c>colors[1]</c>, <c>colors[0]</c> … in turn. Every
/// physics step a block that has fallen more than 30 units behind the ball moves to the front of the row,
/// keeping its height and colour, so the same blocks serve the whole level.
/// <para>
/// When a block is moved, the one that slides into its place waits for the next step, and a block moved
/// in this step is not looked at again in it: a row left wholly behind the ball (the ball put far ahead
/// by code) catches up one step at a time, every block moving at most once a step.
/// </para>
/// </summary>
public class BlocksCreatore : Behaviour
{
    private const float RecycleDistance = 30f;
    private const float OffsetYFactor = 100f;
    private const float NoiseColumn = 1f;

    /// <summary>The player's ball; its z drives the recycling.</summary>
    public Transform playerBall = null!;

    /// <summary>The block template; it or one of its descendants has a mesh renderer.</summary>
    public Transform blockPrefab = null!;

    /// <summary>Anchor of the row and parent of every block.</summary>
    public Transform spownPos = null!;

    /// <summary>Distance between neighbouring blocks along z.</summary>
    public float zOffest;

    /// <summary>Number of blocks.</summary>
    public int lenght;

    /// <summary>Noise scale.</summary>
    public float scale;

    /// <summary>Noise x offset.</summary>
    public float offestX;

    /// <summary>Noise y offset; drawn at random in [offestY, 100 × offestY] on start.</summary>
    public float offestY;

    /// <summary>Height multiplier of the noise value.</summary>
    public float hight;

    /// <summary>Block colours: the first two, in turn.</summary>
    public Color[] colors = [];

    /// <summary>The live blocks, from the rearmost to the frontmost.</summary>
    [NonSerialized] public List<Transform> blocks = [];

    protected override void OnStart()
    {
        offestY = Game.Random.Range(offestY, offestY * OffsetYFactor);
        blocks = [];
        CreateBlocks();
    }

    /// <summary>Builds the row. A row with a missing ball, template or anchor is not built (a warning names the field).</summary>
    public void CreateBlocks()
    {
        if (!CanBuild())
        {
            return;
        }

        for (var i = 0; i < lenght; i++)
        {
            var p = spownPos.Position;
            var n = Noise(NoiseColumn, i);
            var block = Clone(blockPrefab, new Vector3(p.X, p.Y + n * hight, p.Z + zOffest * i), Quaternion.Identity, spownPos);
            if (colors.Length > 0 && block.GetInChildren<MeshRenderer>(includeInactive: true) is { } renderer)
            {
                renderer.Material.SetColor(Material.ColorProperty, colors[(i & 1) % colors.Length]);
            }
            blocks.Add(block);
        }
    }

    /// <summary>2D Perlin noise (about 0..1) at (offestX + scale·x/lenght, offestY + scale·y/lenght).</summary>
    public float Noise(float x, float y)
    {
        var length = (float)lenght;
        return Maths.Noise2D(offestX + scale * (x / length), offestY + scale * (y / length));
    }

    protected override void OnPhysicsStep()
    {
        if (!playerBall.IsAlive() || blocks.Count == 0)
        {
            return;
        }

        var behind = playerBall.Position.Z - RecycleDistance;
        // Blocks moved in this step go to the end of the list, past the limit, so none moves twice.
        var limit = Math.Min(lenght, blocks.Count);
        for (var i = 0; i < limit; i++)
        {
            var block = blocks[i];
            var at = block.Position;
            if (at.Z < behind)
            {
                var zLast = blocks[^1].Position.Z;
                block.Position = new Vector3(at.X, at.Y, zLast + zOffest);
                blocks.RemoveAt(i);
                blocks.Add(block);
                limit--;
            }
        }
    }

    private bool CanBuild()
    {
        var missing = !playerBall.IsAlive() ? nameof(playerBall)
            : !blockPrefab.IsAlive() ? nameof(blockPrefab)
            : !spownPos.IsAlive() ? nameof(spownPos)
            : null;
        if (missing is not null)
        {
            Game.Log.Warning($"BlocksCreatore on '{Name}': field '{missing}' is not set; no blocks are made.");
            return false;
        }

        var needed = Math.Min(lenght, 2);
        if (colors.Length < needed)
        {
            Game.Log.Warning($"BlocksCreatore on '{Name}': field 'colors' holds {colors.Length} colour(s), the row needs {needed}; "
                + (colors.Length == 0 ? "the blocks keep the template's colour." : "every block takes the first."));
        }
        return true;
    }
}
