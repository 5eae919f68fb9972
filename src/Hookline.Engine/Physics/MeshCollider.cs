using Hookline.Engine.Geometry;

namespace Hookline.Engine.Physics;

/// <summary>A convex hull of a mesh's vertices (the object's own mesh when <see cref="Mesh"/> is unset).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }

    public bool Convex { get; set; } = true;
}
