/*
 * Builds one output mesh from a source mesh while it is being cut. Vertices enter through
 * MapSource, which reuses source vertices, or AddVertex, which always appends; both return an
 * index into this piece, and AddTriangle expects those indices rather than source ones. Positions,
 * Normals, Uv and CapIds grow together, so one index addresses the same vertex in all four. Build
 * comes last and turns the lists into arrays on a new mesh.
 */
using System.Numerics;
using Hookline.Engine.Geometry;

namespace Hookline.Engine.Slicing;

/// <summary>Collects the vertices and triangles of one piece while a mesh is cut.</summary>
internal sealed class PieceBuilder
{
    private readonly Vector3[] _sourcePositions;
    private readonly Vector3[] _sourceNormals;
    private readonly Vector2[] _sourceUv;
    /// <summary>
    /// Maps a source vertex index to its index in this piece; −1 means not copied yet, since 0 is a
    /// valid index.
    /// </summary>
    private readonly int[] _fromSource;

    public PieceBuilder(Mesh source)
    {
        _sourcePositions = source.Vertices;
        _sourceNormals = source.Normals;
        _sourceUv = source.Uv;
        _fromSource = new int[_sourcePositions.Length];
        Array.Fill(_fromSource, -1);
        // Only a starting guess of half the source's vertices; the lists grow if a piece needs
        // more.
        var capacity = _sourcePositions.Length / 2 + 16;
        Positions = new List<Vector3>(capacity);
        Normals = new List<Vector3>(capacity);
        Uv = new List<Vector2>(capacity);
        CapIds = new List<int>(capacity);
        // The extra list is the cut face: a source with 2 sub-meshes gets 3 lists, and index 2 is
        // the cut face.
        Triangles = new List<int>[source.SubMeshCount + 1];
        for (var s = 0; s < Triangles.Length; s++)
        {
            Triangles[s] = new List<int>(s < source.SubMeshCount ? source.GetTriangles(s).Length / 2 + 6 : 64);
        }
    }

    public List<Vector3> Positions { get; }

    public List<Vector3> Normals { get; }

    public List<Vector2> Uv { get; }

    /// <summary>For each vertex, its cut-face point, or −1 for a vertex off the plane.</summary>
    public List<int> CapIds { get; }

    /// <summary>Triangle lists: the source's sub-meshes, then the cut face.</summary>
    public List<int>[] Triangles { get; }

    public int TriangleCount
    {
        get
        {
            var count = 0;
            foreach (var list in Triangles)
            {
                count += list.Count / 3;
            }

            return count;
        }
    }

    /// <summary>This piece's copy of source vertex <paramref name="index"/>, made on first use.</summary>
    public int MapSource(int index, int capId)
    {
        var mapped = _fromSource[index];
        if (mapped < 0)
        {
            // A source without normals or texture coordinates has empty arrays, so zeros keep the
            // lists the same length. The capId counts only on this first copy; later calls for the
            // same index return the stored vertex unchanged.
            mapped = AddVertex(
                _sourcePositions[index],
                _sourceNormals.Length != 0 ? _sourceNormals[index] : Vector3.Zero,
                _sourceUv.Length != 0 ? _sourceUv[index] : Vector2.Zero,
                capId);
            _fromSource[index] = mapped;
        }

        return mapped;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, int capId)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uv.Add(uv);
        CapIds.Add(capId);
        return Positions.Count - 1;
    }

    public void AddTriangle(int subMesh, int a, int b, int c)
    {
        var list = Triangles[subMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>
    /// CapIds is not passed on; it serves only while the piece is being built.
    /// </summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = [.. Positions];
        mesh.Normals = [.. Normals];
        mesh.Uv = [.. Uv];
        for (var s = 0; s < Triangles.Length; s++)
        {
            mesh.SetTriangles(s, [.. Triangles[s]]);
        }

        return mesh;
    }
}
