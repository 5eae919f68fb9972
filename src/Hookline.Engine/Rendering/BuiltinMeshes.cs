using Hookline.Engine.Geometry;

namespace Hookline.Engine.Rendering;

/// <summary>
/// The built-in shapes of one game, made once and shared, so that every object using "Cube" holds
/// the same mesh and the renderer draws them together. Treat these meshes as read-only: slicing and
/// other edits work on copies (<see cref="Mesh.Clone"/>).
/// </summary>
public sealed class BuiltinMeshes
{
    public static readonly IReadOnlyList<string> Names = ["Cube", "Sphere", "Cylinder", "Capsule", "Plane", "Quad"];

    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The shared set of <paramref name="game"/>.</summary>
    public static BuiltinMeshes Of(Game game) => game.BuiltinMeshes;

    internal BuiltinMeshes()
    {
    }

    public Mesh Cube => Get("Cube");

    public Mesh Sphere => Get("Sphere");

    public Mesh Cylinder => Get("Cylinder");

    public Mesh Capsule => Get("Capsule");

    public Mesh Plane => Get("Plane");

    public Mesh Quad => Get("Quad");

    /// <summary>The shape by name (case-insensitive); throws naming the shape and the known names otherwise.</summary>
    public Mesh Get(string name)
    {
        if (_meshes.TryGetValue(name, out var mesh))
        {
            return mesh;
        }
        mesh = name.ToUpperInvariant() switch
        {
            "CUBE" => Mesh.Cube(),
            "SPHERE" => Mesh.Sphere(24, 24),
            "CYLINDER" => Mesh.Cylinder(),
            "CAPSULE" => Mesh.Capsule(),
            "PLANE" => Mesh.Plane(),
            "QUAD" => Mesh.Quad(),
            _ => throw new ArgumentException($"'{name}' is not a built-in mesh; the built-in meshes are {string.Join(", ", Names)}.", nameof(name)),
        };
        _meshes[name] = mesh;
        return mesh;
    }

    /// <summary>Whether <paramref name="mesh"/> is one of these shared shapes.</summary>
    public bool Contains(Mesh mesh) => _meshes.ContainsValue(mesh);
}
