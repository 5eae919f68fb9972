using System.Numerics;

namespace Hookline.Engine.Geometry;

/// <summary>
/// A triangle mesh held on the CPU. Triangles wind counter-clockwise seen from the front, so
/// cross(b − a, c − a) points out of the surface. <see cref="Normals"/> and <see cref="Uv"/> are
/// either empty or as long as <see cref="Vertices"/>. Sub-mesh i is drawn with material slot i.
/// </summary>
/// <remarks>
/// Setting an array, setting triangles or calling <see cref="MarkChanged"/> bumps
/// <see cref="Version"/>; whoever keeps a copy of the mesh elsewhere (a GPU buffer, a physics
/// hull) compares versions to know when to rebuild it. Editing an array in place is allowed but
/// must be followed by <see cref="MarkChanged"/> (and <see cref="RecalculateBounds"/> for positions).
/// Not thread-safe; used from the main thread.
/// </remarks>
public sealed partial class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private readonly List<int[]> _subMeshes = [];

    /// <summary>A name for messages: the file it came from or the generator that made it.</summary>
    public string Name { get; set; } = "Mesh";

    /// <summary>Vertex positions in the mesh's local space. Setting them also recalculates <see cref="Bounds"/>.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? throw new ArgumentNullException(nameof(value), $"Mesh '{Name}': {nameof(Vertices)} must not be null.");
            RecalculateBounds();
            MarkChanged();
        }
    }

    /// <summary>Unit vertex normals, or empty.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? throw new ArgumentNullException(nameof(value), $"Mesh '{Name}': {nameof(Normals)} must not be null.");
            MarkChanged();
        }
    }

    /// <summary>Texture coordinates, or empty.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? throw new ArgumentNullException(nameof(value), $"Mesh '{Name}': {nameof(Uv)} must not be null.");
            MarkChanged();
        }
    }

    /// <summary>The sub-meshes' triangle index lists, three indices a triangle.</summary>
    public IReadOnlyList<int[]> SubMeshes => _subMeshes;

    /// <summary>Number of sub-meshes; setting it adds empty ones or drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_subMeshes.Count < value)
            {
                _subMeshes.Add([]);
            }

            if (_subMeshes.Count > value)
            {
                _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            }

            MarkChanged();
        }
    }

    /// <summary>The box around <see cref="Vertices"/> as of the last <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Increases by one on every change made through this type.</summary>
    public int Version { get; private set; }

    /// <summary>Triangles over all sub-meshes.</summary>
    public int TriangleCount
    {
        get
        {
            var count = 0;
            foreach (var subMesh in _subMeshes)
            {
                count += subMesh.Length / 3;
            }

            return count;
        }
    }

    /// <summary>The triangle indices of sub-mesh <paramref name="subMesh"/> (the stored array, not a copy).</summary>
    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>Sets sub-mesh <paramref name="subMesh"/>, adding empty sub-meshes before it if needed.</summary>
    public void SetTriangles(int subMesh, int[] triangles)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': sub-mesh {subMesh} has {triangles.Length} indices, which is not a multiple of 3.", nameof(triangles));
        }

        while (_subMeshes.Count <= subMesh)
        {
            _subMeshes.Add([]);
        }

        _subMeshes[subMesh] = triangles;
        MarkChanged();
    }

    /// <summary>Records an in-place edit of the arrays.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds() => Bounds = Bounds.FromPoints(_vertices);

    /// <summary>
    /// The enclosed volume, positive for a closed mesh whose triangles face outwards (the
    /// divergence theorem summed over all triangles; meaningless for an open mesh).
    /// </summary>
    public double SignedVolume()
    {
        var sum = 0.0;
        foreach (var triangles in _subMeshes)
        {
            for (var i = 0; i + 2 < triangles.Length; i += 3)
            {
                // Doubles: a sum of many small signed terms loses too much in single precision.
                Vector3 a = _vertices[triangles[i]], b = _vertices[triangles[i + 1]], c = _vertices[triangles[i + 2]];
                double bx = b.X, by = b.Y, bz = b.Z, cx = c.X, cy = c.Y, cz = c.Z;
                sum += a.X * (by * cz - bz * cy) - a.Y * (bx * cz - bz * cx) + a.Z * (bx * cy - by * cx);
            }
        }

        return sum / 6.0;
    }

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> naming the mesh and the field when the arrays do
    /// not fit together: attribute lengths, index ranges, index counts.
    /// </summary>
    public void Validate()
    {
        if (_normals.Length != 0 && _normals.Length != _vertices.Length)
        {
            throw new InvalidDataException($"Mesh '{Name}': {nameof(Normals)} has {_normals.Length} entries but {nameof(Vertices)} has {_vertices.Length}.");
        }

        if (_uv.Length != 0 && _uv.Length != _vertices.Length)
        {
            throw new InvalidDataException($"Mesh '{Name}': {nameof(Uv)} has {_uv.Length} entries but {nameof(Vertices)} has {_vertices.Length}.");
        }

        for (var s = 0; s < _subMeshes.Count; s++)
        {
            var triangles = _subMeshes[s];
            if (triangles.Length % 3 != 0)
            {
                throw new InvalidDataException($"Mesh '{Name}': sub-mesh {s} has {triangles.Length} indices, which is not a multiple of 3.");
            }

            for (var i = 0; i < triangles.Length; i++)
            {
                if ((uint)triangles[i] >= (uint)_vertices.Length)
                {
                    throw new InvalidDataException($"Mesh '{Name}': sub-mesh {s} index {i} is {triangles[i]}, outside 0..{_vertices.Length - 1}.");
                }
            }
        }
    }

    /// <summary>A deep copy (arrays copied) with version 0.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh
        {
            Name = Name,
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            Bounds = Bounds,
        };
        foreach (var triangles in _subMeshes)
        {
            copy._subMeshes.Add((int[])triangles.Clone());
        }

        return copy;
    }
}
