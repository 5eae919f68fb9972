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
        _game.RunFrame();
    }

    public void Dispose() => _game.Dispose();

    private void Fly(float speedZ, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _target.Position += new Vector3(0f, 0.01f, speedZ / 60f);
            _game.RunFrame();
        }
    }

    [Theory]
    [InlineData(8f, 4f)]    // half a second of the flight ahead
    [InlineData(20f, 6f)]   // at most six ahead
    [InlineData(-4f, -2f)]  // flying back: it leads backward
    public void The_lead_runs_ahead_along_the_flight_and_eases_into_it(float speedZ, float ahead)
    {
        Fly(speedZ, 2);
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
        Fly(10f, 120);
        Assert.Equal(100f, _lead.Transform.Position.Z);

        _target.Position = new Vector3(0f, 5f, 2f);
        Fly(-10f, 120);
        Assert.Equal(0f, _lead.Transform.Position.Z);
    }
}
