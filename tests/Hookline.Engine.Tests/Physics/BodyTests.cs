/*
 * Runs small physics scenes for a set number of steps and compares the bodies with values worked
 * out by hand. A step lasts 0.02 s, so 50 steps make a second. Forces and torques are queued on a
 * body and take effect at the next step, which is why tests add them first and call Run
 * afterwards. Floating and Strike build the shared set-ups, and the other tests build their own
 * scene and dispose it.
 */
using System.Numerics;
using Hookline.Engine.Geometry;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Forces, explosions, freezes, mass and centre of mass, gravity and interpolation.</summary>
public sealed class BodyTests
{
    /// <summary>
    /// The body hangs alone without gravity, so any later velocity comes from the test. The single
    /// step puts it into the simulation before forces are added. The caller owns the returned scene
    /// and must dispose it.
    /// </summary>
    private static (PhysicsScene Scene, Body Body) Floating(float mass)
    {
        var scene = new PhysicsScene();
        var rb = scene.Ball("Body", new Vector3(0, 50, 0)).Get<Body>()!;
        rb.UseGravity = false;
        rb.Mass = mass;
        scene.Run(1);
        return (scene, rb);
    }

    /// <summary>
    /// With a push of 3, Continuous on mass 2 gives 3·0.02/2 = 0.03, while Acceleration ignores the
    /// mass and gives 3·0.02 = 0.06. Impulse divides by the mass but not by time, and
    /// VelocityChange uses the push as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceKind.Impulse, 1f, 3f)]            // J/m
    [InlineData(ForceKind.Impulse, 0.1f, 30f)]
    [InlineData(ForceKind.Continuous, 2f, 3f * 0.02f / 2f)] // F·dt/m, for one step only
    [InlineData(ForceKind.Acceleration, 4f, 3f * 0.02f)]
    [InlineData(ForceKind.VelocityChange, 4f, 3f)]
    public void Force_modes_change_velocity_as_documented(ForceKind mode, float mass, float expectedDv)
    {
        var (scene, rb) = Floating(mass);
        using var _ = scene;
        rb.AddForce(new Vector3(0, 0, 3), mode);
        scene.Run(1);
        Assert.Equal(expectedDv, rb.Velocity.Z, 4);
        // Five more steps without a new force must change nothing, so a push is used up by the
        // step that applies it.
        scene.Run(5);
        Assert.Equal(expectedDv, rb.Velocity.Z, 4);
    }

    /// <summary>
    /// The decay must be exponential over time. Simply taking off 2 % at each of the 50 steps would
    /// give 10·0.98^50 ≈ 3.64 and miss the expected 3.68.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]                 // the default: nothing is lost
    [InlineData(1f, 3.6788f)]             // 10·e^−1 after one second
    public void Drag_is_a_rate_per_second(float drag, float expected)
    {
        var (scene, rb) = Floating(1);
        using var _ = scene;
        rb.Drag = drag;
        rb.Velocity = new Vector3(0, 0, 10);
        scene.Run(50);
        Assert.Equal(expected, rb.Velocity.Z, 2);
    }

    [Fact]
    public void Push_added_before_the_mass_is_set_uses_the_mass_at_the_step()
    {
        using var scene = new PhysicsScene();
        var go = scene.Box("Cube", new Vector3(0, 50, 0), Vector3.One);
        var rb = go.Add<Body>();
        rb.UseGravity = false;
        // The blast is measured to the body's centre, 1 away. Measured to the near face of the
        // box, 0.5 away, it would give 87.5 instead of 75.
        rb.AddBlast(10, new Vector3(0, 50, -1), 4, 0, ForceKind.Impulse);
        rb.Mass = 0.1f;
        scene.Run(1);
        // Distance 1 of radius 4: three quarters of 10, over 0.1 kg, along +z.
        Assert.Equal(75f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Torque_impulse_changes_angular_velocity_by_the_inverse_inertia_and_the_cap_holds()
    {
        var (scene, rb) = Floating(2);
        using var _ = scene;
        // Solid sphere r = 0.5, m = 2: I = 0.4·m·r² = 0.2.
        rb.AddTorque(new Vector3(0.5f, 0, 0), ForceKind.Impulse);
        scene.Run(1);
        Assert.Equal(2.5f, rb.AngularVelocity.X, 3);
        // Uncapped, this would add -6000/0.2 = -30,000 rad/s. The cap must shorten the spin but
        // keep its direction, hence the sign check below.
        rb.AddTorque(new Vector3(-6000, 0, 0), ForceKind.Impulse);
        scene.Run(1);
        Assert.Equal(Body.DefaultMaxAngularVelocity, rb.AngularVelocity.Length(), 3);
        Assert.True(rb.AngularVelocity.X < 0);
    }

    [Fact]
    public void Torque_impulse_on_a_body_added_this_frame_turns_it_at_its_first_step()
    {
        using var scene = new PhysicsScene();
        var go = scene.Box("Piece", new Vector3(0, 50, 0), new Vector3(1, 2, 3));
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var rb = go.Add<Body>();
        rb.UseGravity = false;
        // The body has not been through a step yet, so the torque has to wait until its shape,
        // mass and rotation are known. Ignoring the rotation would use I = (1² + 2²)/12 and give
        // 2.4 instead of 12/13.
        rb.AddTorque(new Vector3(0, 0, 1), ForceKind.Impulse);
        scene.Run(1);
        // Box 1 × 2 × 3 of mass 1 turned a quarter about y: world z is its local x, I = (2² + 3²)/12.
        Assert.Equal(12f / 13f, rb.AngularVelocity.Z, 3);
    }

    /// <summary>
    /// The strength is 1 - distance/radius, so with radius 4 a distance of 3.9 leaves 0.1/4 =
    /// 0.025.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]      // at the centre: full strength (straight up, there is no direction)
    [InlineData(2f, 0.5f)]    // half way to the radius: half
    [InlineData(3.9f, 0.025f)]
    [InlineData(4.1f, 0f)]    // beyond the radius: nothing
    public void Explosion_falls_off_linearly_to_zero_at_the_radius(float distance, float fraction)
    {
        var (scene, rb) = Floating(1);
        using var _ = scene;
        // The blast sits behind the body on the z axis, so the push must point along +z.
        var centre = rb.WorldCenterOfMass - new Vector3(0, 0, distance);
        rb.AddBlast(8, centre, 4, 0, ForceKind.Impulse);
        scene.Run(1);
        Assert.Equal(8 * fraction, rb.Velocity.Length(), 3);
        var direction = distance == 0 ? Vector3.UnitY : Vector3.UnitZ;
        // A body that was not pushed has zero velocity, which cannot be normalized into a
        // direction.
        if (fraction > 0)
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(rb.Velocity), direction) > 0.9999f, $"{rb.Velocity}");
        }
    }

    [Fact]
    public void Half_cube_mesh_sits_at_its_centroid_and_an_explosion_at_its_origin_pushes_it_out()
    {
        using var scene = new PhysicsScene();
        // The upper half of a unit cube around the object's origin, as a cut leaves it.
        var mesh = Mesh.Cube();
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            // Raising the lower corners to y = 0 leaves a block from 0 to 0.5, whose centroid is
            // 0.25 above the origin.
            v[i] = new Vector3(v[i].X, MathF.Max(v[i].Y, 0), v[i].Z);
        }
        mesh.Vertices = v;
        var piece = scene.Game.CreateObject("Upper");
        piece.Transform.Position = new Vector3(0, 50, 0);
        piece.Add<MeshCollider>().Mesh = mesh;
        var rb = piece.Add<Body>();
        rb.UseGravity = false;
        // The blast starts at the object's origin, 0.25 below the centre of mass, so the push is
        // straight up. Were the origin taken for the centre of mass, the two would coincide.
        rb.AddBlast(5, piece.Transform.Position, 10, 0, ForceKind.Impulse);
        scene.Run(1);
        Assert.True(Vector3.Distance(rb.CenterOfMass, new Vector3(0, 0.25f, 0)) < 1e-3f, $"{rb.CenterOfMass}");
        Assert.True(rb.Velocity.Y > 0 && MathF.Abs(rb.Velocity.X) < 1e-4f && MathF.Abs(rb.Velocity.Z) < 1e-4f, $"{rb.Velocity}");
        // It turns about its own centre: spinning it leaves the centre of mass where it is.
        rb.Velocity = Vector3.Zero;
        var com = rb.WorldCenterOfMass;
        // In 20 steps this turns the piece by 3·0.4 = 1.2 rad. If it turned about the object's
        // origin, the centre of mass would move by about 0.28.
        rb.AngularVelocity = new Vector3(3, 0, 0);
        scene.Run(20);
        Assert.True(Vector3.Distance(com, rb.WorldCenterOfMass) < 1e-3f);
        Assert.True(Vector3.Distance(piece.Transform.Position, rb.WorldCenterOfMass) > 0.24f);
    }

    /// <summary>
    /// The partial rotation locks all leave x free and hold both y and z, which the quaternion
    /// check in the test below relies on.
    /// </summary>
    public static TheoryData<BodyLocks> Freezes => new()
    {
        BodyLocks.All,
        BodyLocks.Rotation,
        BodyLocks.Position,
        BodyLocks.RotationY | BodyLocks.RotationZ,
        BodyLocks.PositionX | BodyLocks.RotationY | BodyLocks.RotationZ,
    };

    [Theory]
    [MemberData(nameof(Freezes))]
    public void Each_freeze_holds_when_a_heavy_ball_strikes_off_centre(BodyLocks freeze)
    {
        var (free, _) = Strike(BodyLocks.None);
        Assert.True(free.Position.Length() > 0.3f && Euler(free.Rotation) > 5, "the strike should move and turn a free cube");

        var (frozen, touched) = Strike(freeze);
        // Without this check a freeze could pass only because the ball missed.
        Assert.True(touched, "the ball should reach the cube");
        var p = frozen.Position;
        var start = new Vector3(0, 0.5f, 0);
        // Only the locked axes are compared, since the strike may move the cube along the others.
        if ((freeze & BodyLocks.PositionX) != 0) Assert.Equal(start.X, p.X, 4);
        if ((freeze & BodyLocks.PositionY) != 0) Assert.Equal(start.Y, p.Y, 4);
        if ((freeze & BodyLocks.PositionZ) != 0) Assert.Equal(start.Z, p.Z, 4);
        // A rotation allowed only about x leaves no y or z part in the quaternion.
        var q = frozen.Rotation;
        if ((freeze & BodyLocks.Rotation) == BodyLocks.Rotation)
        {
            Assert.True(Euler(q) < 1e-2f, $"{q}");
        }
        else if ((freeze & (BodyLocks.RotationY | BodyLocks.RotationZ)) != 0)
        {
            Assert.True(MathF.Abs(q.Y) < 1e-4f && MathF.Abs(q.Z) < 1e-4f, $"{q}");
        }
    }

    /// <summary>
    /// Gives the whole turn of the rotation in degrees, whatever its axis: w = 0.7071 gives 90. The
    /// absolute value is taken because q and -q are the same rotation, and the clamp keeps rounding
    /// just above 1 from making Acos return NaN.
    /// </summary>
    private static float Euler(Quaternion q) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0, 1)) * 180 / MathF.PI;

    /// <summary>
    /// Hits a cube resting on the floor and returns its pose after three seconds, and whether the
    /// ball touched it. The pose is made of values, so it remains usable once the scene is
    /// disposed.
    /// </summary>
    private static ((Vector3 Position, Quaternion Rotation), bool Touched) Strike(BodyLocks freeze)
    {
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var cube = scene.Box("Cube", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        var rb = cube.Get<Body>()!;
        rb.Locks = freeze;
        var log = cube.Add<ContactLog>();
        // The ball's path passes 0.26 beside the cube's vertical axis and 0.4 above its centre, so
        // the blow turns the cube as well as pushing it.
        var ball = scene.Ball("Ball", new Vector3(-2.5f, 0.9f, -2.2f), radius: 0.3f).Get<Body>()!;
        ball.Mass = 20;
        ball.UseGravity = false;
        ball.Velocity = new Vector3(8, 0, 6);
        ball.AngularVelocity = new Vector3(0, 20, 5);
        scene.Run(150);
        return ((cube.Transform.Position, cube.Transform.Rotation), log.Lines.Contains("Cube:Collision:Ball"));
    }

    /// <summary>
    /// The expected height is the distance from the body's origin down to its lowest point. For the
    /// child box that is 1 to the child's centre plus 0.5 for half its height.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 0.5f)]
    [InlineData("box", 0.5f, 0.25f)]      // the object's scale sizes the collider
    [InlineData("sphere", 2f, 1f)]
    [InlineData("capsule", 1f, 0.5f)]     // lying along x: rests on its side
    [InlineData("mesh", 3f, 1.5f)]        // hull of a unit cube mesh, scaled
    [InlineData("sphere mesh", 1f, 0.5f)] // a fine mesh, its hull sampled down
    [InlineData("child box", 1f, 1.5f)]   // a child's box one unit below the body's origin
    public void Each_collider_rests_on_the_floor_at_its_scaled_size(string shape, float scale, float expectedY)
    {
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var go = scene.Game.CreateObject("Body");
        go.Transform.Position = new Vector3(0, 4, 0);
        go.Transform.LocalScale = new Vector3(scale);
        switch (shape)
        {
            case "box": go.Add<BoxCollider>(); break;
            case "sphere": go.Add<SphereCollider>(); break;
            case "capsule":
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                go.Add<CapsuleCollider>();
                break;
            case "mesh": go.Add<MeshCollider>().Mesh = Mesh.Cube(); break;
            case "sphere mesh":
                var sphere = Mesh.Sphere(32, 32);
                // Makes sure the mesh is over the limit, so that this case really goes through the
                // sampled hull.
                Assert.True(sphere.Vertices.Length > MeshCollider.MaximumHullPoints);
                go.Add<MeshCollider>().Mesh = sphere;
                break;
            default:
                var child = scene.Game.CreateObject("Foot", go.Transform);
                child.Transform.LocalPosition = new Vector3(0, -1, 0);
                child.Add<BoxCollider>();
                break;
        }
        go.Add<Body>();
        // Five seconds leave time to fall from 4 and settle.
        scene.Run(250);
        Assert.InRange(go.Transform.Position.Y, expectedY - 0.03f, expectedY + 0.03f);
    }

    [Fact]
    public void A_large_hull_sampled_down_keeps_its_volume_and_centre()
    {
        // The half of a fine sphere that a cut leaves: 500-odd distinct points, sampled down to the
        // furthest points in 162 directions.
        var half = Engine.Slicing.Slicer.Slice(Mesh.Sphere(32, 32), new Vector3(0, 0.1f, 0), new Vector3(0, 1, 0.3f))!.Upper;
        // Mesh vertices repeat a position where normals or texture coordinates differ, so
        // duplicates are removed before counting. The scale moves the points off unit size.
        var points = half.Vertices.Distinct().Select(v => (Jitter2.LinearMath.JVector)(v * 1.7f)).ToList();
        Assert.True(points.Count > MeshCollider.MaximumHullPoints);

        var sampled = MeshCollider.SupportPoints(points);

        // Each direction contributes at most one point, and neighbouring directions may pick the
        // same one, so 162 is the ceiling.
        Assert.InRange(sampled.Count, 60, 162);
        // The samples must be picked from the input, not newly computed points.
        Assert.All(sampled, p => Assert.Contains(p, points));
        new Jitter2.Collision.Shapes.PointCloudShape([.. points]).CalculateMassInertia(out _, out var fullCentre, out var fullVolume);
        MeshCollider.HullOf(points).CalculateMassInertia(out _, out var centre, out var volume);
        // The triangle hull over the sampled points is a few per cent smaller than the hull of all of them.
        Assert.InRange(volume / fullVolume, 0.95f, 1.0001f);
        Assert.True(Vector3.Distance(centre, fullCentre) < 0.01f, $"{centre} against {fullCentre}");
    }

    [Fact]
    public void Collider_with_an_invalid_size_is_left_out_with_an_error_naming_it()
    {
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The NaN width must not spread: the ball still has to land on the floor, and the broken
        // object's position has to stay finite.
        var broken = scene.Box("Broken", new Vector3(5, 2, 0), new Vector3(float.NaN, 1, 1), body: true);
        var ball = scene.Ball("Ball", new Vector3(0, 2, 0));
        scene.Run(100);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(float.IsFinite(broken.Transform.Position.Y));
        Assert.NotEmpty(scene.Game.Log.ExpectError("BoxCollider on 'Broken'"));
    }

    [Fact]
    public void New_body_falls_from_its_first_step_under_the_project_gravity()
    {
        var settings = new ProjectSettings { Gravity = new Vector3(0, -4, 0) };
        using var scene = new PhysicsScene(settings);
        var rb = scene.Ball("Ball", new Vector3(0, 100, 0)).Get<Body>()!;
        scene.Run(10);
        // Ten steps give -4·10·0.02 = -0.8. Skipping gravity on the first step would give -0.72.
        Assert.Equal(-4 * 10 * PhysicsScene.Step, rb.Velocity.Y, 4);
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_forces_until_made_dynamic()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Ball("Ball", new Vector3(0, 10, 0)).Get<Body>()!;
        rb.IsKinematic = true;
        // This impulse would move a dynamic body along z, so the unchanged position below shows
        // that it had no effect.
        rb.AddForce(new Vector3(0, 0, 5), ForceKind.Impulse);
        scene.Run(20);
        Assert.Equal(new Vector3(0, 10, 0), rb.Transform.Position);
        rb.IsKinematic = false;
        scene.Run(20);
        Assert.True(rb.Transform.Position.Y < 9.5f, $"{rb.Transform.Position}");
        // Made kinematic in mid-fall: it stops where it is.
        rb.IsKinematic = true;
        var y = rb.Transform.Position.Y;
        scene.Run(10);
        // The height is compared exactly, as not even a small drift is allowed once the body is
        // kinematic.
        Assert.Equal(y, rb.Transform.Position.Y);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Interpolated_pose_lies_between_the_last_two_steps()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Ball("Ball", Vector3.Zero).Get<Body>()!;
        rb.UseGravity = false;
        rb.Interpolate = true;
        rb.Velocity = new Vector3(0, 0, 10);
        scene.Run(5);
        var (mid, _) = rb.GetInterpolatedPose(0.5f);
        var z = rb.Transform.Position.Z;
        // At speed 10 a step covers 0.2, so half way between the last two steps is 0.1 behind the
        // current position.
        Assert.Equal(z - 0.1f, mid.Z, 4);
        Assert.Equal(z, rb.GetInterpolatedPose(1).Position.Z, 4);
        rb.Interpolate = false;
        // With interpolation off, the fraction is ignored and the current pose comes back.
        Assert.Equal(z, rb.GetInterpolatedPose(0.5f).Position.Z, 4);
        // Moved by code between steps (a tween turning it): drawn where it is, not where it was.
        rb.Interpolate = true;
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1);
        Assert.Equal(rb.Transform.Rotation, rb.GetInterpolatedPose(0.5f).Rotation);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        var settings = new ProjectSettings();
        settings.SetLayersCollide(6, 0, false);
        using var scene = new PhysicsScene(settings);
        scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var piece = scene.Ball("Piece", new Vector3(0, 2, 0));
        piece.Layer = 6;
        // This ball stays on the default layer and shows that the floor is solid for others. It
        // stands 3 to the side, so the two never meet.
        var ball = scene.Ball("Ball", new Vector3(3, 2, 0));
        scene.Run(100);
        Assert.True(piece.Transform.Position.Y < -2);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        // Back on the default layer at the next step: it lands on the floor again.
        piece.Transform.Position = new Vector3(0, 2, 0);
        // Two seconds of falling have built up speed, which is cleared so that the piece starts
        // again from rest.
        piece.Get<Body>()!.Velocity = Vector3.Zero;
        piece.Layer = 0;
        scene.Run(100);
        Assert.InRange(piece.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("trigger")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    public void Floor_that_stops_being_solid_drops_the_body_sleeping_on_it(string change)
    {
        using var scene = new PhysicsScene();
        var floor = scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var rb = scene.Ball("Ball", new Vector3(0, 0.5f, 0)).Get<Body>()!;
        // Four seconds let the ball come to rest and fall asleep. A sleeping body is not moved by
        // the simulation, so each change below has to wake it, or it would stay hanging in the
        // air.
        scene.Run(200);
        Assert.True(rb.IsAsleep);
        var box = floor.Get<BoxCollider>()!;
        switch (change)
        {
            case "disabled": box.Enabled = false; break;
            case "trigger": box.IsTrigger = true; break;
            case "deactivated": floor.Active = false; break;
            default: scene.Game.Destroy(floor); break;
        }
        scene.Run(30);
        Assert.True(rb.Transform.Position.Y < 0, $"{rb.Transform.Position}");
    }

    [Fact]
    public void Frozen_body_under_a_moving_parent_rides_with_it()
    {
        using var scene = new PhysicsScene();
        var carrier = scene.Game.CreateObject("Carrier");
        var rider = scene.Game.CreateObject("Rider", carrier.Transform);
        rider.Transform.LocalPosition = new Vector3(0, 1, 0);
        rider.Add<BoxCollider>();
        // The locks hold the body against the simulation only. Moves of its parent must still
        // carry it, and its physics position has to follow the transform.
        rider.Add<Body>().Locks = BodyLocks.All;
        scene.Run(5);
        for (var i = 1; i <= 20; i++)
        {
            // Twenty moves of 0.5 end at z = 10, and the rider keeps its local height of 1.
            carrier.Transform.Position = new Vector3(0, 0, i * 0.5f);
            scene.Run(1);
        }
        Assert.Equal(new Vector3(0, 1, 10), rider.Transform.Position);
        Assert.True(Vector3.Distance(rider.Get<Body>()!.WorldCenterOfMass, new Vector3(0, 1, 10)) < 1e-4f);
    }

    [Fact]
    public void Frozen_body_made_a_child_of_a_hook_turned_by_the_simulation_is_carried_round()
    {
        using var scene = new PhysicsScene();
        var hook = scene.Hook(new Vector3(0, 10, 0));
        hook.AngularVelocity = new Vector3(-2, 0, 0); // turns a ball below it toward +z
        var ball = scene.Ball("Ball", new Vector3(0, 6, 0)).Get<Body>()!;
        scene.Run(2);
        ball.Locks = BodyLocks.All;
        ball.Transform.SetParent(hook.Transform, worldPositionStays: true);
        // The ball has already fallen for two steps, so the distance is measured here and not
        // taken as 4.
        var rope = Vector3.Distance(ball.Transform.Position, hook.Transform.Position);
        scene.Run(25); // half a second at 2 rad/s: a turn of 1 radian
        var p = ball.Transform.Position;
        // The turn counts from the moment of parenting. With a rope of about 4, z is near 4·sin(1)
        // ≈ 3.37, and one step too many or too few would shift it by about 0.09, well outside the
        // tolerance.
        Assert.InRange(p.Z, rope * MathF.Sin(1) - 0.02f, rope * MathF.Sin(1) + 0.02f);
        Assert.InRange(p.Y, 10 - rope * MathF.Cos(1) - 0.02f, 10 - rope * MathF.Cos(1) + 0.02f);
        Assert.Equal(rope, Vector3.Distance(p, hook.Transform.Position), 3);
        Assert.True(Vector3.Distance(ball.WorldCenterOfMass, p) < 1e-3f);
    }
}
