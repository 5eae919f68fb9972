using Hookline.Engine;
using Hookline.Engine.Physics;

namespace Hookline.Swing;

/// <summary>
/// What a rope swing tells the pieces that read the course for the player (the aim marker, the miss cue,
/// the start hint): where its next shot would go, whether a press now would fire one, and its last shot.
/// </summary>
public interface IRopeSwing
{
    /// <summary>The swinging object.</summary>
    Transform Swinging { get; }

    /// <summary>The ray a shot fired now would cast.</summary>
    Ray AimRay { get; }

    /// <summary>A press now would fire a rope: the swing runs, takes touches and holds no rope.</summary>
    bool ReadyToShoot { get; }

    /// <summary>A rope (the start joint included) holds the ball now.</summary>
    bool Roped { get; }

    /// <summary>The swing's last shot.</summary>
    RopeShot Shot { get; }
}
