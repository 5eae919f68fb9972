using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Hookline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private int _rayMask;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;

    /// <summary>
    /// The nearest hit of a ray within <paramref name="maxDistance"/> against the colliders of the layers in
    /// <paramref name="layerMask"/>. Triggers are skipped, and so is a collider the origin lies inside (a ray
    /// cast from inside a ball goes out of it and on). Sees the scene as it is now: changes since the last
    /// step are applied first.
    /// </summary>
    public bool CastRay(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsQueries.AllLayers)
    {
        hit = default;
        if (!(maxDistance > 0) || direction.LengthSquared() < 1e-20f || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }
        Sync();
        if (_jitter is null)
        {
            return false;
        }
        // Jitter measures the hit parameter in units of the direction's length.
        JVector dir = Vector3.Normalize(direction);
        JVector from = origin;
        _rayMask = layerMask;
        _rayPre ??= RayPre;
        _rayPost ??= RayPost;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!Jitter.DynamicTree.RayCast(from, dir, max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
        {
            return false;
        }
        var collider = ColliderOf(proxy!);
        if (collider is null)
        {
            return false;
        }
        Vector3 n = normal;
        hit = new RayHit(origin + (Vector3)dir * lambda, n, lambda, collider);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        return c is not null && !c.BuiltTrigger && !c.IsDestroyed && (_rayMask & (1 << c.BuiltLayer)) != 0;
    }

    // A ray that starts inside a shape hits it at once with no normal: that is the collider it starts in.
    private static bool RayPost(DynamicTree.RayCastResult result) => !(result.Lambda <= 0 && result.Normal.LengthSquared() == 0);
}
