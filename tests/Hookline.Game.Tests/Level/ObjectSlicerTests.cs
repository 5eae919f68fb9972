/*
 * Cuts sphere fruit with ObjectSlicer and checks the pieces' meshes, bodies, spin, layer and
 * removal, as well as the cases where no cut may happen. Rig builds a gravity-free game and
 * started fruit, and finds pieces by the names the cut gives them. One test flies a real knife
 * into the fruit; the others call the trigger hook through HandSlicer, which leaves collision
 * timing out of the result. A frame is run after such a call before the outcome is read.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Geometry;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Level;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Level;

public class ObjectSlicerTests
{
    /// <summary>The slicer whose trigger hook a test can call.</summary>
    private sealed class HandSlicer : ObjectSlicer
    {
        /// <summary>
        /// Exposes the inherited hook, so a test decides exactly when a cut happens and with which
        /// collider.
        /// </summary>
        public void Enter(Collider other) => OnTriggerBegin(other);
    }

    /// <summary>A game with one physics step a frame and no gravity, a palette, and fruit to cut.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            // With no gravity, a piece's velocity comes from the cut alone, and 0.02 s a frame
            // makes 50 frames one second.
            Game = Headless.Create(frameTime: 0.02, settings: new ProjectSettings { Gravity = Vector3.Zero });
            Palette = new Colors { materials = [new Material("flesh a"), new Material("flesh b")] };
        }

        public Game Game { get; }

        public Colors Palette { get; }

        public Material Skin { get; } = new("skin");

        public void Dispose() => Game.Dispose();

        /// <summary>A sphere of diameter 1 with a trigger collider, tagged and equipped as a level's fruit, started.</summary>
        public SceneObject Fruit(Vector3 at, string tag = "slicable", Action<Sliceable>? configure = null, bool sliceable = true)
        {
            // The fruit begins under a parent placed away from the origin, so its start has a real
            // parent to leave and its world position must survive that.
            var parent = Game.CreateObject("Shelf");
            parent.Transform.Position = new Vector3(0f, 0f, -3f);
            var fruit = Game.CreateObject("Fruit", parent.Transform);
            // Kept inactive while components are added, so that its start runs only once tag,
            // mesh, collider and palette are in place.
            fruit.Active = false;
            fruit.Tag = tag;
            fruit.Transform.Position = at;
            fruit.Add<MeshRenderer>().Mesh = Mesh.Sphere(12, 12);
            fruit.Get<MeshRenderer>()!.MaterialAsset = Skin;
            fruit.Add<SphereCollider>().IsTrigger = true;
            if (sliceable)
            {
                var s = fruit.Add<Sliceable>();
                s.colors = Palette;
                configure?.Invoke(s);
            }
            fruit.Active = true;
            Game.RunFrame(); // its start: a root object now
            return fruit;
        }

        public HandSlicer Slicer(Action<ObjectSlicer>? configure = null)
        {
            var slicer = Build.Object<HandSlicer>(Game, "Slicer", configure);
            // Turned so that the plane's normal (the right axis) points up: the cut runs level.
            slicer.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
            return slicer;
        }

        /// <summary>
        /// The opening bracket in the prefix keeps the whole fruit, named just "Fruit", out of the
        /// result.
        /// </summary>
        public SceneObject[] Pieces() => [.. Game.AllObjects().Where(o => o.Name.StartsWith("Fruit (", StringComparison.Ordinal))];

        /// <summary>
        /// Single throws if two pieces share a name, so pieces of an earlier cut must be renamed
        /// before the next lookup.
        /// </summary>
        public SceneObject Piece(string side) => Pieces().Single(o => o.Name == $"Fruit ({side})");
    }

    [Fact]
    public void A_knife_through_a_fruit_cuts_it_once_into_two_moving_pieces_that_are_put_away_3_seconds_later()
    {
        using var rig = new Rig();
        var fruit = rig.Fruit(new Vector3(0f, 0.1f, 3f));
        var knife = rig.Game.CreateObject("Knife");
        knife.Transform.Position = new Vector3(0f, 0f, 0f);
        var body = knife.Add<Body>();
        body.Velocity = new Vector3(0f, 0f, 10f);
        // The slicer child has two trigger colliders that reach the fruit in the same step.
        var slicer = Build.Object<ObjectSlicer>(rig.Game, "Blade", s => s.torqueForce = 5f, knife.Transform);
        slicer.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // Two colliders can each report the same fruit; the count of two pieces below shows that
        // it was still cut only once.
        slicer.SceneObject.Add<BoxCollider>().IsTrigger = true;
        slicer.SceneObject.Add<BoxCollider>().IsTrigger = true;

        Assert.True(rig.Game.RunUntil(() => !fruit.Active, 60), "the knife never cut the fruit");
        var cutAt = rig.Game.Time.Seconds;
        var planeY = slicer.Transform.Position.Y;

        Assert.Equal(2, rig.Pieces().Length);
        foreach (var (side, sign) in new[] { ("upper", 1f), ("lower", -1f) })
        {
            var piece = rig.Piece(side);
            Assert.Equal("", piece.Tag);
            Assert.True(Assert.Single(piece.GetAll<MeshCollider>()).Convex);
            Assert.True(Assert.Single(piece.GetAll<Body>()).Interpolate);
            var mesh = piece.Get<MeshRenderer>()!.Mesh!;
            // The sign folds both sides into one check: a lower vertex 0.2 below the plane gives
            // -1 × -0.2 = 0.2, which passes. The small tolerance admits vertices lying on the cut
            // itself.
            Assert.All(mesh.Vertices, v => Assert.True(sign * (piece.Transform.ToWorldPoint(v).Y - planeY) > -1e-3f));
            // The cut face's material is expected last in the list and must come from the palette,
            // not the skin.
            var cutFace = piece.Get<MeshRenderer>()!.MaterialAssets[^1];
            Assert.Contains(cutFace, rig.Palette.materials);
        }
        Assert.Same(rig.Piece("lower").Get<Body>(), slicer.body);

        // Checked on both sides of the 3 seconds: still out at 2.9, put away by 3.05. Put away
        // means inactive but alive, not destroyed.
        rig.Game.RunUntil(() => rig.Game.Time.Seconds >= cutAt + 2.9, 400);
        Assert.All(rig.Pieces(), p => Assert.True(p.Active));
        rig.Game.RunUntil(() => rig.Game.Time.Seconds >= cutAt + 3.05, 20);
        Assert.All(rig.Pieces(), p => Assert.True(p.IsAlive() && !p.Active, $"{p.Name} is still out"));
        Assert.False(fruit.Active);
    }

    [Theory]
    [InlineData(true, new[] { -5f, 5f, -5f }, new[] { -5f, 5f, -5f })]
    [InlineData(false, new float[0], new[] { 5f, 5f, 5f })] // no upper physics: the sign never flips
    public void The_spin_of_both_pieces_reverses_with_every_cut(bool upperPhysics, float[] upperSpins, float[] lowerSpins)
    {
        using var rig = new Rig();
        var slicer = rig.Slicer(s => s.torqueForce = 5f);
        var spins = new List<(float Upper, float Lower)>();
        for (var cut = 0; cut < 3; cut++)
        {
            var fruit = rig.Fruit(slicer.Transform.Position, configure: s => s.upperPysics = upperPhysics);
            slicer.Enter(fruit.Get<Collider>()!);
            rig.Game.RunFrame();
            var upper = rig.Piece("upper");
            var lower = rig.Piece("lower");
            // An upper piece without a body gives NaN, which the Where below drops before any sign
            // is taken, as MathF.Sign throws on NaN.
            spins.Add((upper.Get<Body>()?.AngularVelocity.Z ?? float.NaN, lower.Get<Body>()!.AngularVelocity.Z));
            if (!upperPhysics)
            {
                Assert.Null(upper.Get<Collider>());
                Assert.Equal(fruit.Transform.Position, upper.Transform.Position); // stays where the fruit stood
            }
            // Takes these pieces out of the name lookup, so that the next round finds only its
            // own.
            upper.Name = lower.Name = "Old piece";
        }

        // A spin about z only, its sign that of the torque (the speed is the engine's cap).
        Assert.Equal(upperSpins.Select(MathF.Sign), spins.Where(_ => upperPhysics).Select(s => MathF.Sign(s.Upper)));
        Assert.Equal(lowerSpins.Select(MathF.Sign), spins.Select(s => MathF.Sign(s.Lower)));
        // The slicer keeps the flipped sign between cuts: three flips turn 5 into -5, while no
        // flips leave 5.
        Assert.Equal(upperPhysics ? -5f : 5f, slicer.torqueForce);
    }

    [Fact]
    public void A_force_push_gives_each_piece_the_impulse_and_the_layer_flag_puts_them_on_layer_6()
    {
        using var rig = new Rig();
        var slicer = rig.Slicer(s =>
        {
            s.forceType = ForceType.Force;
            s.forceDirection = new Vector3(1f, 0f, 0f);
            s.force = 2f;
            s.giveLayer = true;
        });
        var fruit = rig.Fruit(slicer.Transform.Position);

        slicer.Enter(fruit.Get<Collider>()!);
        rig.Game.RunFrame();

        foreach (var piece in rig.Pieces())
        {
            Assert.Equal(6, piece.Layer);
            var v = piece.Get<Body>()!.Velocity;
            Assert.Equal(2f, v.X, 1e-3f); // an impulse of (2, 0, 0) on a body of mass 1
            Assert.Equal(0f, v.Y, 1e-3f);
        }
    }

    [Theory]
    [InlineData("Slicable")]
    [InlineData("slicable ")]
    [InlineData("no sliceable")]
    [InlineData("no material")]
    [InlineData("mesh on a child")]
    [InlineData("plane misses")]
    public void A_cut_that_cannot_be_made_changes_nothing(string why)
    {
        using var rig = new Rig();
        var slicer = rig.Slicer();
        // Two units up, the sphere of radius 0.5 lies wholly above the level cut plane, from 1.5
        // to 2.5 over the slicer.
        var at = why == "plane misses" ? slicer.Transform.Position + new Vector3(0f, 2f, 0f) : slicer.Transform.Position;
        // The first two cases are themselves the tag, wrong by case or by a trailing space. The
        // others carry the right tag, so that only their own defect can stop the cut.
        var fruit = rig.Fruit(at, tag: why.StartsWith("slicable", StringComparison.OrdinalIgnoreCase) ? why : "slicable",
            sliceable: why != "no sliceable",
            configure: s => s.colors = why == "no material" ? new Colors { colors = [Color.Red] } : s.colors);
        if (why == "mesh on a child")
        {
            // The mesh moves to a child and the fruit's own renderer is destroyed, leaving the
            // collider's object with nothing to cut.
            var renderer = fruit.Get<MeshRenderer>()!;
            var model = rig.Game.CreateObject("Model", fruit.Transform).Add<MeshRenderer>();
            model.Mesh = renderer.Mesh;
            rig.Game.Destroy(renderer);
        }
        // Counted after the setup, since the child model above adds an object of its own.
        var objects = rig.Game.AllObjects().Count();

        slicer.Enter(fruit.Get<Collider>()!);
        rig.Game.RunFrames(2);

        Assert.True(fruit.Active);
        Assert.Equal(objects, rig.Game.AllObjects().Count());
        Assert.Null(slicer.body);
    }

    [Fact]
    public void Pieces_stay_out_when_the_slicer_is_switched_off_before_their_time()
    {
        using var rig = new Rig();
        var slicer = rig.Slicer();
        var fruit = rig.Fruit(slicer.Transform.Position);

        slicer.Enter(fruit.Get<Collider>()!);
        // One second passes before the switch-off and four after it, well beyond the 3 seconds at
        // which the pieces would have been put away.
        rig.Game.RunFrames(50);
        slicer.SceneObject.Active = false;
        rig.Game.RunFrames(200);

        Assert.Equal(2, rig.Pieces().Length);
        Assert.All(rig.Pieces(), p => Assert.True(p.Active));
    }
}
