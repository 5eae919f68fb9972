using System.Numerics;

namespace Hookline.Engine.Physics;

/// <summary>Scene queries of a game's physics world.</summary>
public static class PhysicsQueries
{
    /// <summary>Default: every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Casts a ray against the colliders of the layers in <paramref name="layerMask"/> and gives the nearest hit
    /// within <paramref name="maxDistance"/>. Trigger colliders and the collider containing the origin are skipped.
    /// The direction need not be normalised; distances are in world units.
    /// </summary>
    public static bool CastRay(this Game game, Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Physics is { } world)
        {
            return world.CastRay(origin, direction, out hit, maxDistance, layerMask);
        }
        hit = default;
        return false;
    }

    public static bool CastRay(this Game game, Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => game.CastRay(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);
}
