using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;

namespace Hookline.Level;

/// <summary>
/// A picture of cubes that shatters when the ball (tag "ball") enters the trigger on this object: every
/// direct child gets a body of mass 0.1 and a trigger box, is blown away from the ball's position by an
/// explosion of random strength and radius, and is destroyed 3 seconds later. The trigger is disabled at
/// the first hit, so a shape shatters once. A child's own children ride along with it.
/// </summary>
public class PixelShape : Behaviour
{
    private const float PixelMass = 0.1f;
    private const float PixelLifetime = 3f;

    /// <summary>Lower bound of each cube's explosion strength.</summary>
    public float minExplosionForce;

    /// <summary>Upper bound of each cube's explosion strength.</summary>
    public float maxExplosionForce;

    /// <summary>Lower bound of each cube's explosion radius.</summary>
    public float minRadius;

    /// <summary>Upper bound of each cube's explosion radius.</summary>
    public float maxRadius;

    /// <summary>The cubes: the direct children, collected on start.</summary>
    [NonSerialized] public List<SceneObject> pixels = [];

    protected override void OnStart()
    {
        foreach (var child in Transform.Children)
        {
            pixels.Add(child.SceneObject);
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.SceneObject.HasTag("ball"))
        {
            return;
        }

        AddPhysics(other.SceneObject.Transform.Position);
        if (TryGet<Collider>(out var own))
        {
            own.Enabled = false;
        }
    }

    /// <summary>Shatters the cubes away from <paramref name="position"/>.</summary>
    public void AddPhysics(Vector3 position)
    {
        for (var i = 0; i < pixels.Count; i++)
        {
            var cube = pixels[i];
            if (!cube.IsAlive())
            {
                continue;
            }

            var body = cube.Add<Body>();
            cube.Add<BoxCollider>().IsTrigger = true;
            var strength = Game.Random.Range(minExplosionForce, maxExplosionForce);
            var radius = Game.Random.Range(minRadius, maxRadius);
            // Added before the mass is set: the push is applied at the next step, with the mass it has then.
            body.AddBlast(strength, position, radius, 0f, ForceKind.Continuous);
            body.Mass = PixelMass;
            Destroy(cube, PixelLifetime);
        }
    }
}
