/*
 * Checks the engine's rotation and hierarchy maths. The first tests convert Euler angles in
 * degrees to quaternions and back, and compare the results with known axes or with rotations built
 * step by step. The others build small parent and child trees in a headless game and check that
 * world placement, local values, sibling order and activity agree after objects are moved, cloned
 * or reparented. Comparisons allow small tolerances because the values are floats.
 */
using System.Numerics;
using Hookline.Engine;

namespace Hookline.Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(90, 0, 0, 0, 0, 1)]    // +y turned about x by 90 points along +z
    [InlineData(180, 0, 0, 0, -1, 0)]
    [InlineData(270, 0, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, -1, 0, 0)]   // about z: +y goes to -x
    public void Euler_x_and_z_turn_the_up_axis_as_right_handed_rotations(float x, float y, float z, float ux, float uy, float uz)
    {
        // The up axis shows turns about x and z; a turn about y would leave it where it is.
        var up = Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(x, y, z));
        Assert.Equal(ux, up.X, 4);
        Assert.Equal(uy, up.Y, 4);
        Assert.Equal(uz, up.Z, 4);
    }

    [Theory]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(30, 40, 50, 30, 40, 50)]
    [InlineData(0, -10, 0, 0, 350, 0)]
    [InlineData(10, 200, 300, 10, 200, 300)]
    [InlineData(450, 0, 0, 90, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        // Read-back values are wrapped into 0 to 360, so -90 returns as 270, -10 as 350 and 450 as
        // 90.
        var e = Euler.ToEuler(Euler.ToQuaternion(x, y, z));
        Assert.Equal(ex, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
    }

    [Theory]
    [InlineData(89.5f, 30f, 40f)]
    [InlineData(89.8f, 30f, 40f)]
    [InlineData(89.95f, 30f, 40f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(90.2f, 200f, 10f)]
    [InlineData(269.8f, 30f, 40f)]
    [InlineData(270f, 0f, 300f)]
    [InlineData(270.1f, 120f, 75f)]
    public void Euler_read_back_near_x_90_and_270_gives_the_same_rotation(float x, float y, float z)
    {
        // Near x = 90 or 270 the y and z turns share almost the same axis, so different triples
        // can mean one rotation: (90.2, 200, 10) equals (89.8, 20, 190). Hence rotations are
        // compared here, not angles.
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.ToQuaternion(Euler.ToEuler(q));
        // How far the axes end up apart, in degrees (a dot product of quaternions is too coarse in floats).
        var angle = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }
            .Max(v => Vector3.Distance(Vector3.Transform(v, q), Vector3.Transform(v, back))) * 180 / MathF.PI;
        // For unit vectors this close, the distance between their tips nearly equals the angle in
        // radians; 0.01 degrees is about 0.00017.
        Assert.True(angle < 0.01f, $"read back {Euler.ToEuler(q)}, {angle} degrees off");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = Euler.ToQuaternion(30, 40, 50);
        // Three unequal components, so that applying the turns in a different order would give a
        // visibly different result.
        var v = new Vector3(0.3f, -0.2f, 0.9f);
        var a = Vector3.Transform(v, q);
        // Applied one by one: z first, then x, then y.
        var b = Vector3.Transform(Vector3.Transform(Vector3.Transform(v,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathF.PI / 180)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathF.PI / 180)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathF.PI / 180));
        Assert.True(Vector3.Distance(a, b) < 1e-5f, $"{a} vs {b}");
    }

    [Fact]
    public void Set_parent_keeps_world_placement_unless_told_otherwise_and_world_setters_invert_the_parent()
    {
        using var game = Headless.Create();
        game.Start();
        var parent = game.CreateObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = game.CreateObject("c").Transform;
        child.Position = new Vector3(5, 0, 0);
        // Keeps the world placement by recomputing the local one. The offset (4, -2, -3) is turned
        // back by 90 about y to (3, -2, 4) and halved to (1.5, -1, 2); the local scale becomes
        // 0.5.
        child.SetParent(parent);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), child.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.One, child.WorldScale) < 1e-4f);

        child.Position = new Vector3(0, 0, 0);
        Assert.True(Vector3.Distance(Vector3.Zero, child.Position) < 1e-4f);

        var other = game.CreateObject("o").Transform;
        other.LocalPosition = new Vector3(1, 0, 0);
        // With false the local numbers stay as they are, so the object's place in the world
        // changes instead.
        other.SetParent(parent, worldPositionStays: false);
        Assert.Equal(new Vector3(1, 0, 0), other.LocalPosition);
        // A newly attached child goes last, after "c" at index 0.
        Assert.Equal(1, other.SiblingIndex);
        other.SiblingIndex = 0;
        Assert.Same(other, parent.GetChild(0));
        other.MoveToLast();
        Assert.Same(other, parent.GetChild(1));
    }

    [Fact]
    public void Deactivating_a_parent_makes_children_inactive_in_hierarchy_but_keeps_their_own_flag()
    {
        using var game = Headless.Create();
        game.Start();
        var parent = game.CreateObject("p");
        var child = game.CreateObject("c", parent.Transform);
        parent.Active = false;
        // Active is the object's own flag, while ActiveInTree also depends on its ancestors.
        // Keeping them apart lets the child return when the parent does.
        Assert.True(child.Active);
        Assert.False(child.ActiveInTree);
        Assert.Null(parent.GetInChildren<Transform>());
        Assert.NotNull(parent.GetInChildren<Transform>(includeInactive: true));
        parent.Active = true;
        Assert.True(child.ActiveInTree);
    }

    [Fact]
    public void World_setters_under_nested_rotated_and_scaled_parents_land_where_asked()
    {
        using var game = Headless.Create();
        game.Start();
        var outer = game.CreateObject("outer").Transform;
        outer.Position = new Vector3(3, -1, 2);
        outer.EulerAngles = new Vector3(20, 70, 10);
        // Uneven scale combined with the turned inner object is the hard case: the world setters
        // have to undo both levels in the right order.
        outer.LocalScale = new Vector3(2, 0.5f, 3);
        var inner = game.CreateObject("inner", outer).Transform;
        inner.LocalPosition = new Vector3(1, 2, 3);
        inner.LocalEulerAngles = new Vector3(0, 0, 45);
        var t = game.CreateObject("t", inner).Transform;

        var rotation = Euler.ToQuaternion(10, 200, 30);
        t.Position = new Vector3(-4, 5, 6);
        t.Rotation = rotation;
        Assert.True(Vector3.Distance(new Vector3(-4, 5, 6), t.Position) < 1e-4f, t.Position.ToString());
        // A quaternion and its negative describe the same rotation, so the dot product may be near
        // 1 or -1; hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, t.Rotation)) > 1 - 1e-6f);
        Assert.True(Vector3.Distance(t.ToWorldPoint(Vector3.Zero), t.Position) < 1e-4f);

        // Position and rotation passed to Clone are world values even when a parent is given, as
        // the checks below confirm.
        var clone = game.Clone(game.CreateTemplate("x"), new Vector3(7, 8, 9), rotation, inner);
        Assert.Same(inner, clone.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(7, 8, 9), clone.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, clone.Transform.Rotation)) > 1 - 1e-6f);
    }

    [Fact]
    public void Placing_a_child_under_a_parent_of_zero_scale_keeps_its_numbers_finite()
    {
        using var game = Headless.Create();
        game.Start();
        var parent = game.CreateObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.LocalScale = Vector3.Zero; // a pop-in tween starts here
        var child = game.CreateObject("c", parent).Transform;
        // Converting a world position to a local one divides by the parent's scale, here zero. The
        // setter, SetParent and Clone each have to cope with that.
        child.Position = new Vector3(5, 5, 5);
        var other = game.CreateObject("o").Transform;
        other.Position = new Vector3(4, 0, 0);
        other.SetParent(parent);
        var clone = game.Clone(game.CreateTemplate("x"), new Vector3(0, 9, 0), Quaternion.Identity, parent);

        // Restoring the scale does not repair local values, so an infinity or NaN stored earlier
        // would still be there for the loop to find.
        parent.LocalScale = Vector3.One;
        foreach (var v in new[] { child.LocalPosition, other.LocalPosition, other.LocalScale, clone.Transform.LocalPosition })
        {
            // Asserts finite numbers only, since under zero scale no local position could reach
            // the requested world point.
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), v.ToString());
        }
    }

    [Fact]
    public void Template_and_scene_objects_do_not_mix_in_one_hierarchy()
    {
        using var game = Headless.Create();
        game.Start();
        var live = game.CreateObject("live");
        var template = game.CreateTemplate("t");
        // Created under a template, this object counts as a template too, which is why moving it
        // under a live object is refused.
        var templateChild = game.CreateObject("tc", template.Transform);

        // Both moves are refused with a logged error and no exception, and the hierarchy stays as
        // it was: live remains a root without children, and "tc" stays under its template.
        live.Transform.SetParent(template.Transform);
        templateChild.Transform.SetParent(live.Transform);

        Assert.Null(live.Transform.Parent);
        Assert.True(live.ActiveInTree);
        Assert.Same(template.Transform, templateChild.Transform.Parent);
        Assert.Equal(0, live.Transform.ChildCount);
        Assert.Single(game.Log.ExpectError("Cannot parent scene object 'live' under template 't'"));
        Assert.Single(game.Log.ExpectError("Cannot parent template 'tc' under scene object 'live'"));
    }
}
