using System.Numerics;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Physics;

/// <summary>Trigger enter and exit, collision begin, and who hears them.</summary>
public sealed class ContactTests
{
    [Theory]
    [InlineData(5f, 0.1f, false, false)]   // an ordinary pass through a thin static trigger
    [InlineData(50f, 0.1f, false, false)]  // 1 m per step through 0.1 m: only the sweep sees it
    [InlineData(5f, 3f, false, false)]     // through a thick trigger over many steps
    [InlineData(5f, 0.1f, true, true)]     // trigger ball through a floating trigger body (shattered pixel, player in play)
    [InlineData(50f, 0.1f, true, true)]
    [InlineData(50f, 0.1f, false, true)]
    public void Ball_through_a_trigger_gets_one_enter_and_one_exit(float speed, float thickness, bool gateBody, bool ballTrigger)
    {
        using var scene = new PhysicsScene();
        var gate = scene.Box("Gate", new Vector3(0, 0, 5), new Vector3(4, 4, thickness), body: gateBody, trigger: true);
        if (gateBody)
        {
            gate.Get<Body>()!.UseGravity = false;
        }
        // Started half a step off so that at 50 m/s no step ends with the ball inside the gate.
        var ball = scene.Ball("Ball", new Vector3(0, 0, 0.5f), radius: 0.25f, trigger: ballTrigger);
        var log = ball.Add<ContactLog>();
        var gateLog = gate.Add<ContactLog>();
        var rb = ball.Get<Body>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, speed);
        scene.Run((int)(20 / speed / PhysicsScene.Step));
        Assert.True(ball.Transform.Position.Z > 10, "the ball should be past the gate");
        Assert.Equal(["Ball:Enter:Gate", "Ball:Exit:Gate"], log.Lines);
        Assert.Equal(["Gate:Enter:Ball", "Gate:Exit:Ball"], gateLog.Lines);
    }

    [Theory]
    [InlineData(true)]  // the hook deactivates the struck object
    [InlineData(false)] // the hook disables the struck collider
    public void Reports_queued_in_a_step_skip_what_an_earlier_report_switched_off(bool deactivate)
    {
        // A body with two trigger colliders enters one trigger in a single step: two enter reports are
        // queued. The first one's hook switches the struck side off, so the second is not delivered.
        using var scene = new PhysicsScene();
        var target = scene.Box("Target", new Vector3(0, 0, 0), Vector3.One, trigger: true);
        var mover = scene.Box("Mover", new Vector3(0, 0, -3), new Vector3(0.3f, 0.3f, 0.3f), body: true, trigger: true);
        var second = scene.Game.CreateObject("Second", mover.Transform);
        second.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        second.Add<BoxCollider>().IsTrigger = true;
        var switcher = mover.Add<SwitchOffOnEnter>();
        switcher.Deactivate = deactivate;
        var targetLog = target.Add<ContactLog>();
        var body = mover.Get<Body>()!;
        body.UseGravity = false;
        scene.Run(1);
        mover.Transform.Position = Vector3.Zero; // both colliders inside the target at the next step

        scene.Run(1);

        Assert.Equal(["Mover:Enter:Target"], switcher.Lines);
        Assert.Equal(["Target:Enter:Mover"], targetLog.Lines);
    }

    [Fact]
    public void Ball_resting_in_a_trigger_gets_no_false_exit_while_it_sleeps()
    {
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var ball = scene.Ball("Ball", new Vector3(0, 1, 0));
        var log = ball.Add<ContactLog>();
        scene.Run(400);
        Assert.True(ball.Get<Body>()!.IsAsleep, "the ball should have come to rest and slept");
        Assert.Equal(["Ball:Enter:Zone"], log.Lines.Where(l => !l.Contains("Collision")));
    }

    [Fact]
    public void Static_trigger_reports_a_kinematic_body_moved_by_code()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        var log = zone.Add<ContactLog>();
        var mover = scene.Box("Mover", Vector3.Zero, Vector3.One, body: true);
        mover.Get<Body>()!.IsKinematic = true;
        scene.Run(2);
        mover.Transform.Position = new Vector3(0, 0, 5);
        scene.Run(2);
        mover.Transform.Position = new Vector3(0, 0, 10);
        scene.Run(2);
        Assert.Equal(["Zone:Enter:Mover", "Zone:Exit:Mover"], log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the other way round in the solver's pair
    public void Falling_sphere_landing_on_a_box_gets_one_collision_begin(bool ballFirst)
    {
        using var scene = new PhysicsScene();
        var early = ballFirst ? scene.Ball("Ball", new Vector3(0, 3, 0)) : null;
        var board = scene.Box("Board", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var boardLog = board.Add<ContactLog>();
        var ball = early ?? scene.Ball("Ball", new Vector3(0, 3, 0));
        var log = ball.Add<ContactLog>();
        scene.Run(300);
        Assert.Equal(["Ball:Collision:Board"], log.Lines);
        Assert.Equal(["Board:Collision:Ball"], boardLog.Lines);
        var c = log.Collisions[0];
        Assert.Null(c.Body);
        Assert.True(c.Normal.Y > 0.9f, $"normal towards the ball, got {c.Normal}");
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        Assert.True(c.RelativeVelocity.Y < -5, $"relative velocity {c.RelativeVelocity}");
        // Each side keeps its own report: the board's, heard after the ball's, changed nothing the ball kept.
        var other = boardLog.Collisions[0];
        Assert.Same(ball.Get<Body>(), other.Body);
        Assert.True(other.Normal.Y < -0.9f, $"normal towards the board, got {other.Normal}");
        Assert.Equal(-c.RelativeVelocity, other.RelativeVelocity);
    }

    [Fact]
    public void Contacts_of_a_child_collider_reach_the_child_and_the_body_object()
    {
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var player = scene.Game.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 2, 0);
        player.Add<Body>();
        var playerLog = player.Add<ContactLog>();
        var child = scene.Game.CreateObject("Child", player.Transform);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        child.Add<SphereCollider>().Radius = 0.25f;
        var childLog = child.Add<ContactLog>();
        scene.Run(200);
        Assert.Equal(["Child:Collision:Floor"], childLog.Lines);
        Assert.Equal(["Player:Collision:Floor"], playerLog.Lines);
        // The body's origin is the object's: the child's sphere rests on the floor, the object half a unit above it.
        Assert.InRange(player.Transform.Position.Y, 0.70f, 0.80f);
    }

    [Fact]
    public void Trigger_switched_to_solid_collides_at_the_next_step()
    {
        using var scene = new PhysicsScene();
        scene.Box("Board", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var ball = scene.Ball("Ball", new Vector3(0, 3, 0), trigger: true);
        var log = ball.Add<ContactLog>();
        scene.Run(60);
        Assert.True(ball.Transform.Position.Y < -1, "a trigger ball falls through the board");
        Assert.Equal(["Ball:Enter:Board", "Ball:Exit:Board"], log.Lines);
        log.Lines.Clear();
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.Get<Body>()!.Velocity = Vector3.Zero;
        ball.Get<SphereCollider>()!.IsTrigger = false;
        scene.Run(200);
        Assert.Equal(["Ball:Collision:Board"], log.Lines);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Deactivated_objects_leave_the_simulation_and_come_back()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Ball("Ball", new Vector3(0, 10, 0));
        scene.Run(10);
        var y = ball.Transform.Position.Y;
        ball.Active = false;
        scene.Run(20);
        Assert.Equal(y, ball.Transform.Position.Y);
        Assert.Equal(0, scene.World.BodyCount);
        ball.Active = true;
        scene.Run(10);
        Assert.True(ball.Transform.Position.Y < y - 0.5f);
    }
}

/// <summary>Logs trigger enters and switches the entered object (or its collider) off at the first one.</summary>
internal sealed class SwitchOffOnEnter : Behaviour
{
    public List<string> Lines = [];
    public bool Deactivate;

    protected internal override void OnTriggerBegin(Collider other)
    {
        Lines.Add($"{Name}:Enter:{other.Name}");
        if (Deactivate)
        {
            other.SceneObject.Active = false;
        }
        else
        {
            other.Enabled = false;
        }
    }
}
