namespace Hookline.Engine.Tweening;

/// <summary>How a rotation tween gets from the current rotation to the target Euler angles.</summary>
public enum Turn
{
    /// <summary>
    /// The shortest turn between the two orientations (at most half a turn), whatever the angles'
    /// numbers: 350° to −10° does not move, 350° to 10° turns 20° through 0°. An exact half turn
    /// goes the way the target's numbers point (0° to 180° about z turns through +90°).
    /// </summary>
    Shortest,

    /// <summary>
    /// The Euler angles themselves are interpolated, from the current ones as read back (each in
    /// 0..360) to the target as given, so the object turns through the full difference, beyond
    /// 360° if the numbers say so: 350° to −10° is a full turn backwards, 0° to 720° two turns forward.
    /// </summary>
    Full,
}
