using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Mathematics;

namespace Hookline.Swing;

/// <summary>
/// The rope's angle in the y–z plane, shared by the three swings so that their drawings and the
/// knife's alignment agree to the last bit.
/// </summary>
internal static class RopeMath
{
    /// <summary>Degrees per radian, 57.29578.</summary>
    public const float RadToDeg = Maths.RadiansToDegrees;

    /// <summary>atan2(d.y, d.z) in degrees, minus 90; x is ignored, since every swing lies in the y–z plane.</summary>
    public static float Angle(Vector3 d) => MathF.Atan2(d.Y, d.Z) * RadToDeg - 90f;

    /// <summary>The velocity with its length cut to <paramref name="limit"/>; a speed exactly at the limit is left alone.</summary>
    public static Vector3 CapSpeed(Vector3 velocity, float limit)
    {
        var length = velocity.Length();
        return length > limit ? velocity * (limit / length) : velocity;
    }

    /// <summary>
    /// Points the rope's +y axis from the hook to the ball and stretches a model that spans 2 units
    /// along +y at scale 1 so that it reaches the ball. The rope's x and z scale are kept.
    /// </summary>
    public static void Draw(Transform rope, Vector3 ball, Vector3 hook, out Vector3 direction, out float angle, out float distance)
    {
        direction = ball - hook;
        angle = Angle(direction);
        rope.EulerAngles = new Vector3(-angle, 0f, 0f);
        distance = Vector3.Distance(ball, hook);
        var scale = rope.LocalScale;
        rope.LocalScale = new Vector3(scale.X, distance * 0.5f, scale.Z);
    }
}
