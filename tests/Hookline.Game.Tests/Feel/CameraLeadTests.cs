/*
 * Checks two camera helpers in a headless game without physics: CameraLead, which runs ahead of a
 * moving target along z, and CameraLift, which raises a camera so a high player stays in view.
 * Targets are moved by writing their positions, then frames are run and the helpers' results read
 * back. Frames count as a sixtieth of a second, so speeds and easing times follow from frame
 * counts.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Feel;

namespace Hookline.Tests.Feel;

public sealed class CameraLeadTests : IDisposable
{
    private readonly Game _game = Headless.Create(physics: false);
    private readonly Transform _target;
    private readonly CameraLead _lead;

    public CameraLeadTests()
    {
        _target = _game.CreateObject("Player").Transform;
        _target.Position = new Vector3(0f, 5f, 40f);
        _lead = _game.CreateObject("Lead").Add<CameraLead>();
        _lead.target = _target;
        _lead.aheadSeconds = 0.5f;
        _lead.maxAhead = 6f;
        _lead.minZ = 0f;
        _lead.maxZ = 100f;
        // Lets the lead see the target at rest before a test moves it.
        _game.RunFrame();
    }

    public void Dispose() => _game.Dispose();

    private void Fly(float speedZ, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The move comes before the frame, so each frame sees a fresh step. The small climb in
            // y gives the height check something to follow.
            _target.Position += new Vector3(0f, 0.01f, speedZ / 60f);
            _game.RunFrame();
        }
    }

    /// <summary>
    /// Speed times aheadSeconds, capped by maxAhead: 8 * 0.5 = 4, while 20 * 0.5 = 10 is cut to 6.
    /// </summary>
    [Theory]
    [InlineData(8f, 4f)]    // half a second of the flight ahead
    [InlineData(20f, 6f)]   // at most six ahead
    [InlineData(-4f, -2f)]  // flying back: it leads backward
    public void The_lead_runs_ahead_along_the_flight_and_eases_into_it(float speedZ, float ahead)
    {
        Fly(speedZ, 2);
        // Min and Max keep the bounds in order for either sign: with -2 ahead the range is -1 to
        // 0.
        Assert.InRange(_lead.Ahead, Math.Min(0f, ahead * 0.5f), Math.Max(0f, ahead * 0.5f)); // still easing in

        Fly(speedZ, 120);
        Assert.Equal(ahead, _lead.Ahead, 0.05f);
        Assert.Equal(_target.Position.Z + _lead.Ahead, _lead.Transform.Position.Z, 1e-3f);
        Assert.Equal(_target.Position.Y, _lead.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void The_lead_stays_within_the_course()
    {
        _target.Position = new Vector3(0f, 5f, 95f);
        // Two seconds at 10 carry the target from 95 to 115, well past maxZ, so the lead must rest
        // exactly on the limit.
        Fly(10f, 120);
        Assert.Equal(100f, _lead.Transform.Position.Z);

        _target.Position = new Vector3(0f, 5f, 2f);
        Fly(-10f, 120);
        Assert.Equal(0f, _lead.Transform.Position.Z);
    }
}

public sealed class CameraLiftTests : IDisposable
{
    private readonly Game _game = Headless.Create(physics: false);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_camera_rises_at_once_to_keep_a_high_player_on_screen_and_eases_back_down()
    {
        var rig = _game.CreateObject("Rig").Transform;
        rig.Position = new Vector3(22f, 4f, 0f);
        var cameraObject = _game.CreateObject("Camera", rig);
        cameraObject.Add<Engine.Rendering.Camera>().FieldOfView = 60f;
        var lift = cameraObject.Add<CameraLift>();
        var player = _game.CreateObject("Player").Transform;
        lift.target = player;
        // Upper edge of the view in the player's plane: 22 units away, half of the 60 degree field
        // is 30 degrees, so 4 + 22 * 0.577 is about 16.7. A player at 10 fits, one at 20 does not.
        var top = 4f + 22f * MathF.Tan(MathF.PI / 6f);

        player.Position = new Vector3(0f, 10f, 0f);
        _game.RunFrames(3);
        Assert.Equal(0f, lift.Lift);

        player.Position = new Vector3(0f, 20f, 0f);
        _game.RunFrame();
        // One frame is enough for the full lift, so the rise is not eased.
        Assert.Equal(20f + lift.margin - top, lift.Lift, 1e-3f);
        Assert.Equal(4f + lift.Lift, cameraObject.Transform.Position.Y, 1e-3f);

        player.Position = new Vector3(0f, 10f, 0f);
        _game.RunFrame();
        Assert.InRange(lift.Lift, 0.1f, 20f + lift.margin - top - 0.1f); // on its way down, not dropped at once
        _game.RunFrames(120);
        Assert.Equal(0f, lift.Lift, 1e-3f);
    }
}
