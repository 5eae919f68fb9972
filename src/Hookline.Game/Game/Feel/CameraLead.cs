using System.Numerics;
using Hookline.Engine;

namespace Hookline.Feel;

/// <summary>
/// The point the level camera follows, so that the camera shows what is ahead: it stays with the player
/// along x and z but leads it along the direction of flight, by <see cref="aheadSeconds"/> of its speed
/// along z and at most <see cref="maxAhead"/>, easing into a change of direction. It never leaves the
/// course (<see cref="minZ"/> … <see cref="maxZ"/>), so no world edge comes into view, and once the player
/// has hit an obstacle it moves to where the hit was and stays there instead of following the tumbling
/// player away.
/// </summary>
public class CameraLead : Behaviour
{
    /// <summary>The followed player.</summary>
    public Transform? target;

    /// <summary>Where the player's crash is known; once it has crashed the lead holds still.</summary>
    public PlayerCues? cues;

    /// <summary>How many seconds of the flight along z the lead runs ahead.</summary>
    public float aheadSeconds = 0.45f;

    /// <summary>The most the lead runs ahead of (or behind) the player, world units.</summary>
    public float maxAhead = 6f;

    /// <summary>How quickly the lead takes up a new direction of flight, per second.</summary>
    public float ease = 2.5f;

    /// <summary>The course along z that the lead stays within.</summary>
    public float minZ = -1000f;

    public float maxZ = 1000f;

    [NonSerialized] private Vector3 _last;
    [NonSerialized] private bool _started;
    [NonSerialized] private float _ahead;

    /// <summary>How far ahead of the player the lead is now, along z.</summary>
    public float Ahead => _ahead;

    protected override void OnStart() => Follow(snap: true);

    // Every frame, after the physics steps and before the camera's after-frame follow.
    protected override void OnFrame() => Follow(snap: false);

    private void Follow(bool snap)
    {
        if (!target.IsAlive())
        {
            return;
        }
        if (cues.IsAlive() && cues.CrashedInto is not null)
        {
            // The crash itself is what the camera shows, wherever the body goes after it.
            Transform.Position = Clamp(cues.CrashPoint);
            return;
        }
        var p = target.Position;
        var dt = Game.Time.FrameTime;
        if (!_started || snap || dt <= 0f)
        {
            _started = true;
            _last = p;
            Transform.Position = Clamp(p);
            return;
        }
        var speedZ = (p.Z - _last.Z) / dt;
        _last = p;
        var want = Math.Clamp(speedZ * aheadSeconds, -maxAhead, maxAhead);
        _ahead += (want - _ahead) * (1f - MathF.Exp(-ease * dt));
        Transform.Position = Clamp(p + new Vector3(0f, 0f, _ahead));
    }

    private Vector3 Clamp(Vector3 p) => p with { Z = Math.Clamp(p.Z, minZ, MathF.Max(minZ, maxZ)) };
}
