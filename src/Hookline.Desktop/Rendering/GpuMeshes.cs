using System.Numerics;
using Raylib_cs;
using EngineMesh = Hookline.Engine.Geometry.Mesh;

namespace Hookline.Desktop.Rendering;

/// <summary>One sub-mesh of an engine mesh, uploaded.</summary>
internal sealed class GpuMesh(Mesh mesh, int version, bool indexed, int elementCount)
{
    public Mesh Mesh = mesh;

    public int Version { get; } = version;

    /// <summary>False for meshes past 65,535 vertices, which are drawn as plain triangle lists.</summary>
    public bool Indexed { get; } = indexed;

    /// <summary>Indices (indexed) or vertices (not indexed) to draw.</summary>
    public int ElementCount { get; } = elementCount;
}

/// <summary>
/// Engine meshes on the GPU, keyed by mesh and sub-mesh. A mesh is uploaded when first drawn, again
/// when its version changes, and unloaded once no live renderer holds it; each upload is unloaded
/// exactly once (window thread only).
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<(EngineMesh Mesh, int SubMesh), GpuMesh> _uploaded = [];
    private readonly List<(EngineMesh, int)> _stale = [];
    private readonly Dictionary<EngineMesh, int> _refused = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public long Uploads { get; private set; }

    public long Unloads { get; private set; }

    /// <summary>
    /// The upload of a sub-mesh, or null for a mesh whose arrays do not fit together (reported once
    /// per version through <paramref name="report"/>; drawing goes on without it).
    /// </summary>
    public GpuMesh? Get(EngineMesh mesh, int subMesh, Action<string>? report = null)
    {
        if (_refused.TryGetValue(mesh, out var refusedVersion))
        {
            if (refusedVersion == mesh.Version)
            {
                return null;
            }
            _refused.Remove(mesh);
        }
        var key = (mesh, subMesh);
        if (_uploaded.TryGetValue(key, out var gpu))
        {
            if (gpu.Version == mesh.Version)
            {
                return gpu;
            }
            Unload(gpu);
        }
        try
        {
            mesh.Validate();
        }
        catch (InvalidDataException e)
        {
            _refused[mesh] = mesh.Version;
            _uploaded.Remove(key);
            report?.Invoke($"Mesh '{mesh.Name}' is not drawn: {e.Message}");
            return null;
        }
        gpu = Upload(mesh, subMesh);
        _uploaded[key] = gpu;
        return gpu;
    }

    /// <summary>Unloads every upload whose mesh is not in <paramref name="inUse"/>.</summary>
    public void Release(IReadOnlySet<EngineMesh> inUse)
    {
        if (_refused.Count > 0)
        {
            foreach (var mesh in _refused.Keys.Where(m => !inUse.Contains(m)).ToList())
            {
                _refused.Remove(mesh);
            }
        }
        _stale.Clear();
        foreach (var (key, _) in _uploaded)
        {
            if (!inUse.Contains(key.Mesh))
            {
                _stale.Add(key);
            }
        }
        foreach (var key in _stale)
        {
            Unload(_uploaded[key]);
            _uploaded.Remove(key);
        }
    }

    private unsafe GpuMesh Upload(EngineMesh source, int subMesh)
    {
        var triangles = source.GetTriangles(subMesh);
        var positions = source.Vertices;
        var normals = source.Normals;
        var uv = source.Uv;
        var indexed = positions.Length <= ushort.MaxValue;
        var vertexCount = indexed ? positions.Length : triangles.Length;
        var mesh = new Mesh(vertexCount, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        for (var i = 0; i < vertexCount; i++)
        {
            var src = indexed ? i : triangles[i];
            v[i] = positions[src];
            n[i] = normals.Length > 0 ? normals[src] : Vector3.UnitY;
            t[i] = uv.Length > 0 ? uv[src] : Vector2.Zero;
        }
        if (normals.Length == 0 && !indexed)
        {
            FlatNormals(v, n);
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (var i = 0; i < triangles.Length; i++)
            {
                idx[i] = (ushort)triangles[i];
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        Uploads++;
        return new GpuMesh(mesh, source.Version, indexed, indexed ? triangles.Length : vertexCount);
    }

    private static void FlatNormals(Span<Vector3> v, Span<Vector3> n)
    {
        for (var i = 0; i + 2 < v.Length; i += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]));
            n[i] = n[i + 1] = n[i + 2] = face;
        }
    }

    private void Unload(GpuMesh gpu)
    {
        Raylib.UnloadMesh(gpu.Mesh);
        Unloads++;
    }

    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values)
        {
            Unload(gpu);
        }
        _uploaded.Clear();
    }
}
