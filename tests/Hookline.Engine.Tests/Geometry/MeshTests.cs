/*
 * Checks the built-in meshes and the upkeep rules of the mesh type. Shape builds a mesh by name,
 * and the closed shapes are then validated, measured by MeshChecks and compared with their stored
 * normals. The open shapes go through AssertFacing instead, because they have one expected
 * direction and no volume. The other tests cover what a change to a mesh updates and what Validate
 * reports.
 */
using System.Numerics;
using Hookline.Engine.Geometry;

namespace Hookline.Engine.Tests.Geometry;

public class MeshTests
{
    /// <summary>
    /// Volumes follow from a radius of 0.5: the capsule is 2 high, so it is a cylinder of height 1
    /// plus one whole sphere, 0.785 + 0.524 ≈ 1.309. The test turns the half-size into bounds of
    /// ±half-size, so each shape must be centred on the origin.
    /// </summary>
    public static TheoryData<string, double, Vector3> ClosedShapes => new()
    {
        // name, expected volume (the faceted shape is a little smaller than the smooth one), half-size of the bounds
        { "cube", 1.0, new Vector3(0.5f) },
        { "sphere", 4.0 / 3.0 * Math.PI * 0.125, new Vector3(0.5f) },
        { "cylinder", Math.PI * 0.25 * 2.0, new Vector3(0.5f, 1f, 0.5f) },
        { "capsule", Math.PI * 0.25 + 4.0 / 3.0 * Math.PI * 0.125, new Vector3(0.5f, 1f, 0.5f) },
    };

    internal static Mesh Shape(string name) => name switch
    {
        "cube" => Mesh.Cube(),
        "sphere" => Mesh.Sphere(),
        "cylinder" => Mesh.Cylinder(),
        "capsule" => Mesh.Capsule(),
        "l-shape" => TestModels.LShape(),
        "ring" => TestModels.SquareRing(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Built_in_closed_shapes_are_watertight_outward_and_the_right_size(string name, double volume, Vector3 halfSize)
    {
        var mesh = Shape(name);
        // Validate runs first because the measurements below index the vertex array with the
        // triangle entries.
        mesh.Validate();

        Assert.Empty(MeshChecks.OpenEdges(mesh));
        Assert.InRange(mesh.SignedVolume(), volume * 0.98, volume * 1.000001);
        Assert.Equal(new Bounds(-halfSize, halfSize), mesh.Bounds);
        // The score is height over longest side: half a unit square gives 2·0.5/2 = 0.5, so 0.01
        // rejects only slivers.
        Assert.True(MeshChecks.FlattestTriangle(mesh) > 0.01, "no degenerate triangles");
        AssertNormalsAgreeWithWinding(mesh);
    }

    [Fact]
    public void Open_shapes_face_their_documented_direction()
    {
        var plane = Mesh.Plane();
        var quad = Mesh.Quad();

        AssertFacing(plane, Vector3.UnitY, 100.0);
        AssertFacing(quad, -Vector3.UnitZ, 1.0);
        Assert.Equal(new Bounds(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f)), plane.Bounds);
        Assert.Equal(new Bounds(new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f)), quad.Bounds);
    }

    [Fact]
    public void Changes_through_the_type_bump_the_version_and_setting_positions_refits_the_bounds()
    {
        var mesh = Mesh.Quad();
        var version = mesh.Version;

        // The two zero vectors lie inside the box spanned by the other two positions, so they do
        // not affect the expected bounds.
        mesh.Vertices = [new Vector3(-2f, 0f, 0f), new Vector3(3f, 1f, 0f), Vector3.Zero, Vector3.Zero];
        Assert.True(mesh.Version > version);
        Assert.Equal(new Bounds(new Vector3(-2f, 0f, 0f), new Vector3(3f, 1f, 0f)), mesh.Bounds);

        version = mesh.Version;
        mesh.SetTriangles(1, [0, 1, 2]);
        Assert.True(mesh.Version > version);
        Assert.Equal(2, mesh.SubMeshCount);

        version = mesh.Version;
        // Writing an element does not go through the Vertices setter, so the change has to be
        // announced and the bounds refitted by hand.
        mesh.Vertices[0] = new Vector3(-9f, 0f, 0f);
        mesh.MarkChanged();
        mesh.RecalculateBounds();
        Assert.True(mesh.Version > version);
        Assert.Equal(-9f, mesh.Bounds.Min.X);
    }

    [Fact]
    public void Validate_names_the_mesh_and_the_field_at_fault()
    {
        var badIndex = Mesh.Cube();
        // The value 24 stands at place 2 of the index array, which is the "index 2" of the
        // expected message.
        badIndex.SetTriangles(0, [0, 1, 24]);
        var badNormals = Mesh.Cube();
        badNormals.Normals = new Vector3[3];

        var index = Assert.Throws<InvalidDataException>(badIndex.Validate);
        var normals = Assert.Throws<InvalidDataException>(badNormals.Validate);

        Assert.Contains("'Cube'", index.Message, StringComparison.Ordinal);
        Assert.Contains("sub-mesh 0 index 2 is 24", index.Message, StringComparison.Ordinal);
        Assert.Contains("Normals has 3 entries", normals.Message, StringComparison.Ordinal);
    }

    private static void AssertNormalsAgreeWithWinding(Mesh mesh)
    {
        var t = mesh.GetTriangles(0);
        for (var i = 0; i < t.Length; i += 3)
        {
            var v = mesh.Vertices;
            // A triangle without area gives NaN here, and since comparisons with NaN are false it
            // fails the check below.
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            for (var k = 0; k < 3; k++)
            {
                var normal = mesh.Normals[t[i + k]];
                Assert.InRange(normal.Length(), 0.999f, 1.001f);
                // A dot product above 0.5 means less than 60° apart, which leaves room for smooth
                // normals on curved shapes.
                Assert.True(Vector3.Dot(face, normal) > 0.5f, $"{mesh.Name} triangle {i / 3}: winding normal {face} against vertex normal {normal}");
            }
        }
    }

    /// <summary>
    /// The direction must have length 1, as it is compared with normalized face normals and,
    /// exactly, with every stored normal.
    /// </summary>
    private static void AssertFacing(Mesh mesh, Vector3 direction, double area)
    {
        var t = mesh.GetTriangles(0);
        for (var i = 0; i < t.Length; i += 3)
        {
            var v = mesh.Vertices;
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            Assert.True(Vector3.Distance(face, direction) < 1e-5f, $"{mesh.Name} triangle {i / 3} faces {face}");
        }

        Assert.All(mesh.Normals, n => Assert.Equal(direction, n));
        Assert.Equal(area, MeshChecks.Area(mesh, 0), 5);
    }
}
