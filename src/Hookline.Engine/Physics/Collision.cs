using System.Numerics;

namespace Hookline.Engine.Physics;

/// <summary>
/// What a collision-begin hook receives about the other side of a new solid contact. A value, so that a
/// contact report allocates nothing and a hook that keeps it keeps its own copy.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider collider, Body? body, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Body = body;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other body, if it has one.</summary>
    public Body? Body { get; }

    /// <summary>The other object: its body's object when it has a body, else its collider's.</summary>
    public SceneObject SceneObject => Body?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    /// <summary>World contact point.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from the other body towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of this side relative to the other at the start of the contact.</summary>
    public Vector3 RelativeVelocity { get; }
}
