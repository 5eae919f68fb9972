using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Mathematics;
using Hookline.Engine.Physics;
using Hookline.Level;

namespace Hookline.Swing;

/// <summary>
/// What the three swings share: the shot straight up from beside the ball, the speed cap and the rope's
/// drawing, so that they cannot drift apart, and so that the aim marker casts exactly the swing's ray.
/// Each swing owns one and keeps its own steps; the instance remembers the swing's last shot (the frame,
/// where it started, whether it hooked), which is what the miss cue reads.
/// </summary>
public sealed class RopeShot
{
    /// <summary>How far up a shot looks for a ceiling, world units.</summary>
    public const float Reach = 300f;

    /// <summary>Degrees per radian, 57.29578.</summary>
    public const float RadToDeg = Maths.RadiansToDegrees;

    /// <summary>The frame of the last shot; −1 before the first.</summary>
    public long Frame { get; private set; } = -1;

    /// <summary>Where the last shot started.</summary>
    public Vector3 Origin { get; private set; }

    /// <summary>Whether the last shot hooked something.</summary>
    public bool Hooked { get; private set; }

    /// <summary>The ray of a shot from a ball at <paramref name="ball"/>: from <paramref name="zOffset"/> ahead along z, straight up.</summary>
    public static Ray RayFrom(Vector3 ball, float zOffset) => new(new Vector3(ball.X, ball.Y, ball.Z + zOffset), Vector3.UnitY);

    /// <summary>
    /// Casts the ray of a shot and remembers it as this swing's last shot. Slice pieces (their layer) never
    /// hold a rope: they fly for 3 s and are put away.
    /// </summary>
    public bool Fire(Game game, Vector3 ball, float zOffset, out Ray ray, out RayHit hit)
    {
        ray = RayFrom(ball, zOffset);
        Hooked = Cast(game, ray, out hit);
        Frame = game.Time.Frame;
        Origin = ray.Origin;
        return Hooked;
    }

    /// <summary>Where a shot along <paramref name="ray"/> would hook, without firing one.</summary>
    public static bool Cast(Game game, Ray ray, out RayHit hit) => game.CastRay(ray, out hit, Reach, ~(1 << ObjectSlicer.PieceLayer));

    /// <summary>atan2(d.y, d.z) in degrees, minus 90; x is ignored, since every swing lies in the y–z plane.</summary>
    public static float Angle(Vector3 d) => MathF.Atan2(d.Y, d.Z) * RadToDeg - 90f;

    /// <summary>The velocity with its length cut to <paramref name="limit"/>; a speed exactly at the limit is left alone.</summary>
    public static Vector3 CapSpeed(Vector3 velocity, float limit)
    {
        var length = velocity.Length();
        return length > limit ? velocity * (limit / length) : velocity;
    }

    /// <summary>Shows the rope with its origin at the hook (where it is placed once per rope).</summary>
    public static void Show(Transform rope, Vector3 hook)
    {
        rope.SceneObject.Active = true;
        rope.Position = hook;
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
