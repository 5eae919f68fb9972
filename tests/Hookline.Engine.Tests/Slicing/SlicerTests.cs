using System.Numerics;
using Hookline.Engine.Geometry;
using Hookline.Engine.Slicing;
using Hookline.Engine.Tests.Geometry;

namespace Hookline.Engine.Tests.Slicing;

public class SlicerTests
{
    private static readonly Vector3 Oblique = Vector3.Normalize(new Vector3(0.3f, 1f, -0.45f));

    /// <summary>Shape, plane point, plane normal, and where they are known the upper piece's share of the volume and the area of the section.</summary>
    public static TheoryData<string, Vector3, Vector3, double?, double?> Cuts => new()
    {
        { "cube", new Vector3(0.1f, 0.05f, -0.2f), Oblique, null, null },
        { "cube", Vector3.Zero, Vector3.UnitX, 0.5, 1.0 },
        // Through three corners, cutting the fourth off: a tetrahedron of a sixth.
        { "cube", new Vector3(0.5f, 0.5f, -0.5f), Vector3.Normalize(Vector3.One), 1.0 / 6.0, Math.Sqrt(3.0) / 2.0 },
        // Along two opposite edges and two face diagonals.
        { "cube", Vector3.Zero, Vector3.Normalize(new Vector3(1f, 1f, 0f)), 0.5, Math.Sqrt(2.0) },
        { "cube", Vector3.Zero, Vector3.Normalize(new Vector3(1f, 0f, -1f)), 0.5, null },
        { "sphere", new Vector3(0.05f, -0.1f, 0.02f), Oblique, null, null },
        // The equator ring of vertices lies in the plane.
        { "sphere", Vector3.Zero, Vector3.UnitY, 0.5, null },
        // Along the meridian edges at 0° and 180°.
        { "sphere", Vector3.Zero, Vector3.UnitZ, 0.5, null },
        { "sphere", new Vector3(0f, 0.45f, 0f), Vector3.UnitY, null, null },
        { "cylinder", new Vector3(0f, 0.3f, 0.1f), Oblique, null, null },
        { "cylinder", Vector3.Zero, Vector3.UnitX, 0.5, null },
        // From rim to rim: through the vertices where the side meets both caps.
        { "cylinder", Vector3.Zero, Vector3.Normalize(new Vector3(2f, 1f, 0f)), 0.5, null },
        { "capsule", new Vector3(0f, 0.7f, 0f), Oblique, null, null },
        { "capsule", new Vector3(0f, 0.5f, 0f), Vector3.UnitY, null, null },
        // The section is a square ring: one outer loop, one hole.
        { "ring", Vector3.Zero, Vector3.UnitZ, 0.5, 3.0 },
        { "ring", new Vector3(0f, 0f, 0.1f), Vector3.Normalize(new Vector3(0.2f, 0.1f, 1f)), null, null },
        // Two separate sections.
        { "ring", Vector3.Zero, Vector3.UnitX, 0.5, 1.0 },
        // In the plane of an inner wall, which becomes part of the upper piece's bottom.
        { "ring", new Vector3(0.5f, 0f, 0f), Vector3.UnitX, 1.0 / 3.0, 1.0 },
        { "ring", new Vector3(-0.5f, 0f, 0f), Vector3.UnitX, 2.0 / 3.0, 1.0 },
        // In the plane of the L's step face: the section is only the column's foot.
        { "l-shape", new Vector3(0f, 1f, 0f), Vector3.UnitY, 1.0 / 3.0, 1.0 },
        { "l-shape", new Vector3(1f, 0f, 0f), Vector3.UnitX, 1.0 / 3.0, 1.0 },
        // Through the inner corner and the outer corner (0, 0): a concave section.
        { "l-shape", Vector3.Zero, Vector3.Normalize(new Vector3(1f, -1f, 0f)), 0.5, null },
        { "l-shape", new Vector3(0.8f, 0.9f, 0.5f), Vector3.Normalize(new Vector3(1f, 1.3f, 0.2f)), null, null },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Pieces_are_closed_and_share_out_the_volume_surface_and_materials(string shape, Vector3 point, Vector3 normal, double? upperShare, double? capArea)
    {
        var mesh = MeshTests.Shape(shape);
        var whole = mesh.SignedVolume();

        var hull = Slicer.Slice(mesh, point, normal);

        Assert.NotNull(hull);
        var upper = hull.Upper;
        var lower = hull.Lower;
        Assert.Empty(MeshChecks.OpenEdges(upper));
        Assert.Empty(MeshChecks.OpenEdges(lower));
        Assert.InRange(Math.Abs(upper.SignedVolume() + lower.SignedVolume() - whole) / whole, 0.0, 1e-4);
        if (upperShare is { } share)
        {
            Assert.InRange(Math.Abs(upper.SignedVolume() / whole - share), 0.0, 1e-4);
        }

        // No slivers: cutting through or next to a vertex must not leave corners in a line. (A
        // vertex just beyond the on-plane tolerance still makes small, thin but real triangles,
        // about 1e-4 here; a crossing computed on top of a vertex would give 1e-7 or less.)
        Assert.True(MeshChecks.FlattestTriangle(upper) > 1e-5, $"flattest upper triangle {MeshChecks.FlattestTriangle(upper)}");
        Assert.True(MeshChecks.FlattestTriangle(lower) > 1e-5, $"flattest lower triangle {MeshChecks.FlattestTriangle(lower)}");

        // Each material's surface is shared out between the pieces; the cut faces match.
        Assert.Equal(mesh.SubMeshCount + 1, upper.SubMeshCount);
        Assert.Equal(mesh.SubMeshCount + 1, lower.SubMeshCount);
        Assert.Equal(mesh.SubMeshCount, hull.CapSubMesh);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var area = MeshChecks.Area(mesh, s);
            Assert.Equal(1.0, (MeshChecks.Area(upper, s) + MeshChecks.Area(lower, s)) / area, 4);
        }

        Assert.True(MeshChecks.Area(upper, hull.CapSubMesh) > 0);
        if (capArea is { } section)
        {
            // Faces lying in the plane stay what they were; the cut face covers only the cut material.
            Assert.Equal(section, MeshChecks.Area(upper, hull.CapSubMesh), 5);
        }

        Assert.Equal(1.0, MeshChecks.Area(upper, hull.CapSubMesh) / MeshChecks.Area(lower, hull.CapSubMesh), 5);

        // Everything sits on its own side, and the cut faces face outwards.
        var n = Vector3.Normalize(normal);
        Assert.All(upper.Vertices, v => Assert.True(Vector3.Dot(v - point, n) > -1e-4f, $"upper vertex {v} below the plane"));
        Assert.All(lower.Vertices, v => Assert.True(Vector3.Dot(v - point, n) < 1e-4f, $"lower vertex {v} above the plane"));
        AssertCap(upper, hull.CapSubMesh, -n);
        AssertCap(lower, hull.CapSubMesh, n);
    }

    /// <summary>
    /// Many planes with a fixed seed: random ones, ones through a vertex with axis and diagonal
    /// normals, and ones through two vertices (along edges and across faces). These are where
    /// the cut outline grazes the surface, touches itself or runs along the mesh's own edges.
    /// </summary>
    [Theory]
    [InlineData("cube")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    [InlineData("l-shape")]
    [InlineData("ring")]
    public void Seeded_planes_through_vertices_and_edges_always_leave_two_closed_pieces(string shape)
    {
        var mesh = MeshTests.Shape(shape);
        var whole = mesh.SignedVolume();
        var random = new Random(20261222);
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, 1f, 0f)), Vector3.Normalize(new Vector3(1f, 0f, -1f)), Vector3.Normalize(Vector3.One)];
        var cuts = 0;
        for (var k = 0; k < 300; k++)
        {
            var a = mesh.Vertices[random.Next(mesh.Vertices.Length)];
            var b = mesh.Vertices[random.Next(mesh.Vertices.Length)];
            var r = RandomVector(random);
            var (point, normal) = (k % 3) switch
            {
                0 => (mesh.Bounds.Min + mesh.Bounds.Size * (r + new Vector3(0.5f)), RandomVector(random)),
                1 => (a, axes[random.Next(axes.Length)]),
                _ => (a, Vector3.Cross(b - a, r)),
            };
            if (normal.LengthSquared() < 1e-6f)
            {
                continue;
            }

            var hull = Slicer.Slice(mesh, point, normal);
            if (hull is null)
            {
                continue;
            }

            cuts++;
            var plane = $"plane {k} through {point} normal {normal}";
            Assert.True(MeshChecks.OpenEdges(hull.Upper, allowSharedEdges: true).Count == 0, $"upper piece open, {plane}");
            Assert.True(MeshChecks.OpenEdges(hull.Lower, allowSharedEdges: true).Count == 0, $"lower piece open, {plane}");
            Assert.True(hull.Upper.SignedVolume() > 0 && hull.Lower.SignedVolume() > 0, plane);
            Assert.True(Math.Abs(hull.Upper.SignedVolume() + hull.Lower.SignedVolume() - whole) / whole <= 1e-4, plane);
        }

        Assert.True(cuts > 100, $"only {cuts} planes cut the {shape}");
    }

    [Theory]
    [InlineData("cube", 0f, 0.7f, 0f, 0f, 1f, 0f)]
    [InlineData("cube", 0f, -3f, 0f, 0.2f, 1f, 0.1f)]
    // Touching a face, an edge and a corner without entering.
    [InlineData("cube", 0f, 0.5f, 0f, 0f, 1f, 0f)]
    [InlineData("cube", 0.5f, 0.5f, 0f, 1f, 1f, 0f)]
    [InlineData("cube", 0.5f, 0.5f, 0.5f, 1f, 1f, 1f)]
    [InlineData("sphere", 0f, -0.5f, 0f, 0f, -1f, 0f)]
    [InlineData("ring", 0f, 0f, 0.5f, 0f, 0f, 1f)]
    public void A_plane_that_does_not_pass_through_the_mesh_gives_no_hull(string shape, float px, float py, float pz, float nx, float ny, float nz)
    {
        Assert.Null(Slicer.Slice(MeshTests.Shape(shape), new Vector3(px, py, pz), new Vector3(nx, ny, nz)));
    }

    /// <summary>
    /// A plane is first tested against the vertices alone, so that a miss makes nothing. That test must never
    /// turn away a plane the cut itself would make pieces of: planes grazing a face just inside and just
    /// outside the cut's tolerance, through vertices, and at random.
    /// </summary>
    [Theory]
    [InlineData("cube")]
    [InlineData("sphere")]
    [InlineData("ring")]
    public void The_quick_miss_test_turns_away_only_planes_the_cut_would_miss(string shape)
    {
        var mesh = MeshTests.Shape(shape);
        var tolerance = 1e-5f * mesh.Bounds.Size.Length();
        var top = mesh.Bounds.Max.Y;
        var planes = new List<(Vector3 Point, Vector3 Normal)>();
        foreach (var inside in new[] { 0.5f, 0.9f, 1.1f, 2f, 10f })
        {
            planes.Add((new Vector3(0f, top - inside * tolerance, 0f), Vector3.UnitY));
            planes.Add((new Vector3(0f, top - inside * tolerance, 0f), -Vector3.UnitY));
        }
        var random = new Random(20270103);
        for (var k = 0; k < 200; k++)
        {
            var point = k % 2 == 0
                ? mesh.Vertices[random.Next(mesh.Vertices.Length)]
                : mesh.Bounds.Min + mesh.Bounds.Size * (RandomVector(random) * 1.5f + new Vector3(0.5f));
            planes.Add((point, Vector3.Normalize(RandomVector(random) + new Vector3(1e-3f))));
        }

        var (cut, missed) = (0, 0);
        foreach (var (point, normal) in planes)
        {
            var crosses = MeshCutter.Crosses(mesh, point, normal);
            var pieces = new MeshCutter(mesh, point, normal).Run() is not null;
            Assert.False(pieces && !crosses, $"{shape}: the plane through {point} normal {normal} cuts, but the quick test turned it away");
            Assert.Equal(pieces, Slicer.Slice(mesh, point, normal) is not null);
            (cut, missed) = pieces ? (cut + 1, missed) : (cut, missed + 1);
        }
        Assert.True(cut > 20 && missed > 10, $"{cut} planes cut and {missed} missed: the table tries too little of either");
    }

    [Fact]
    public void Cut_edges_interpolate_normals_and_texture_coordinates_of_the_edge_they_cut()
    {
        var mesh = Mesh.Sphere(12, 16);
        var point = new Vector3(0.03f, 0.1f, 0f);
        var normal = Vector3.Normalize(new Vector3(0.2f, 1f, 0.3f));

        var hull = Slicer.Slice(mesh, point, normal);

        Assert.NotNull(hull);
        // Expected attributes of every crossing, from the source edges.
        var expected = new List<(Vector3 Position, Vector3 Normal, Vector2 Uv)>();
        var t = mesh.GetTriangles(0);
        for (var i = 0; i < t.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                int a = t[i + k], b = t[i + (k + 1) % 3];
                float da = Vector3.Dot(mesh.Vertices[a] - point, normal), db = Vector3.Dot(mesh.Vertices[b] - point, normal);
                if (da * db < 0)
                {
                    var f = da / (da - db);
                    expected.Add((Vector3.Lerp(mesh.Vertices[a], mesh.Vertices[b], f), Vector3.Normalize(Vector3.Lerp(mesh.Normals[a], mesh.Normals[b], f)), Vector2.Lerp(mesh.Uv[a], mesh.Uv[b], f)));
                }
            }
        }

        foreach (var piece in new[] { hull.Upper, hull.Lower })
        {
            var onPlane = piece.GetTriangles(0).Distinct().Where(v => MathF.Abs(Vector3.Dot(piece.Vertices[v] - point, normal)) < 1e-5f).ToList();
            Assert.NotEmpty(onPlane);
            foreach (var v in onPlane)
            {
                Assert.Contains(expected, e =>
                    Vector3.Distance(e.Position, piece.Vertices[v]) < 1e-5f &&
                    Vector3.Distance(e.Normal, piece.Normals[v]) < 1e-4f &&
                    Vector2.Distance(e.Uv, piece.Uv[v]) < 1e-4f);
            }
        }
    }

    [Fact]
    public void The_cut_face_spans_its_texture_and_source_arrays_are_left_alone()
    {
        var mesh = Mesh.Cube();
        var before = mesh.Clone();
        var version = mesh.Version;

        var hull = Slicer.Slice(mesh, new Vector3(0.2f, 0f, 0f), Vector3.UnitX);

        Assert.NotNull(hull);
        var cap = hull.Lower.GetTriangles(hull.CapSubMesh).Select(i => hull.Lower.Uv[i]).ToList();
        Assert.Equal(0f, cap.Min(uv => uv.X), 5);
        Assert.Equal(1f, cap.Max(uv => uv.X), 5);
        Assert.Equal(0f, cap.Min(uv => uv.Y), 5);
        Assert.Equal(1f, cap.Max(uv => uv.Y), 5);
        Assert.Equal(before.Vertices, mesh.Vertices);
        Assert.Equal(before.GetTriangles(0), mesh.GetTriangles(0));
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void Bad_planes_and_meshes_are_refused_with_the_mesh_and_field_named()
    {
        var cube = Mesh.Cube();
        var broken = Mesh.Cube();
        broken.Uv = new Vector2[5];

        var zero = Assert.Throws<ArgumentException>(() => Slicer.Slice(cube, Vector3.Zero, Vector3.Zero));
        var nan = Assert.Throws<ArgumentException>(() => Slicer.Slice(cube, new Vector3(float.NaN, 0f, 0f), Vector3.UnitY));
        var data = Assert.Throws<InvalidDataException>(() => Slicer.Slice(broken, Vector3.Zero, Vector3.UnitY));

        Assert.Equal("planeNormal", zero.ParamName);
        Assert.Equal("planePoint", nan.ParamName);
        Assert.Contains("'Cube'", zero.Message, StringComparison.Ordinal);
        Assert.Contains("Uv has 5 entries", data.Message, StringComparison.Ordinal);
    }

    private static Vector3 RandomVector(Random random) =>
        new((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);

    private static void AssertCap(Mesh piece, int capSubMesh, Vector3 outward)
    {
        var t = piece.GetTriangles(capSubMesh);
        Assert.NotEmpty(t);
        for (var i = 0; i < t.Length; i += 3)
        {
            var v = piece.Vertices;
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            Assert.True(Vector3.Dot(face, outward) > 0.999f, $"cap triangle {i / 3} faces {face}, not {outward}");
            for (var k = 0; k < 3; k++)
            {
                Assert.Equal(outward, piece.Normals[t[i + k]]);
            }
        }
    }
}
