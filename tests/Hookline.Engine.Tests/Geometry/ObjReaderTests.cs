/*
 * Feeds OBJ text straight to ObjReader.Parse and checks the mesh or the error that comes back. The
 * name passed along only labels the result: it becomes the mesh name, or the start of the error
 * message. One test covers shared corners and computed normals, one covers split corners and
 * materials, and the last covers rejected input.
 */
using System.Numerics;
using Hookline.Engine.Geometry;

namespace Hookline.Engine.Tests.Geometry;

public class ObjReaderTests
{
    // A unit cube as six quads, the last three written with negative (relative) indices, with
    // comments, blank lines and statements the reader skips.
    private const string CubeObj = """
        # unit cube
        mtllib cube.mtl
        o Cube
        v -0.5 -0.5 -0.5
        v  0.5 -0.5 -0.5
        v  0.5  0.5 -0.5
        v -0.5  0.5 -0.5
        v -0.5 -0.5  0.5
        v  0.5 -0.5  0.5
        v  0.5  0.5  0.5
        v -0.5  0.5  0.5

        s off
        f 1 4 3 2
        f 5 6 7 8
        f 1 2 6 5
        f -5 -1 -2 -6   # top: 4 8 7 3
        f -8 -4 -1 -5   # left: 1 5 8 4
        f -7 -6 -2 -3   # right: 2 3 7 6
        """;

    /// <summary>
    /// Six quads give two triangles each, hence 12. Corners that name only a position are shared
    /// between faces, so 8 vertices remain. A negative index counts back from the latest position:
    /// with eight defined, -1 is 8 and -5 is 4.
    /// </summary>
    [Fact]
    public void Quads_and_negative_indices_make_a_closed_cube_with_smooth_normals()
    {
        var mesh = ObjReader.Parse(CubeObj, "cube.obj");

        Assert.Equal("cube.obj", mesh.Name);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.Equal(8, mesh.Vertices.Length);
        Assert.Empty(MeshChecks.OpenEdges(mesh));
        Assert.Equal(1.0, mesh.SignedVolume(), 6);
        // No vn lines: corners get the average of the faces around them, pointing out of the corner.
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            Assert.InRange(mesh.Normals[i].Length(), 0.999f, 1.001f);
            // The limit allows for uneven weights: a corner with two triangles on one face and one
            // on each of the others gives 4/√18 ≈ 0.94.
            Assert.True(Vector3.Dot(Vector3.Normalize(mesh.Vertices[i]), mesh.Normals[i]) > 0.9f);
        }
    }

    [Fact]
    public void Corners_split_on_texture_coordinates_and_normals_and_polygons_fan_into_triangles()
    {
        const string text = """
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0.5 1.5 0
            v 0 1 0
            vt 0 0
            vt 1 0
            vt 0.5 1
            vn 0 0 2
            vn 0 0 -1
            usemtl red
            f 1/1/1 2/2/1 3/3/1 4/3/1 5/1/1
            usemtl blue
            f 1/2/2 3//2 2/1/2
            usemtl red
            f 1/1/1 2/2/1 5/1/1
            """;

        var mesh = ObjReader.Parse(text, "pentagon.obj");

        Assert.Equal(2, mesh.SubMeshCount);
        // The pentagon fans into 3 triangles, and the second "usemtl red" goes back to the first
        // sub-mesh and adds 1.
        Assert.Equal(4, mesh.GetTriangles(0).Length / 3);
        Assert.Single(mesh.GetTriangles(1).Chunk(3));
        // Five corners of the pentagon, then three new (position, uv, normal) triples of the blue face.
        Assert.Equal(8, mesh.Vertices.Length);
        // The file gives this normal as 0 0 2, so the reader has to normalize it.
        Assert.Equal(Vector3.UnitZ, mesh.Normals[0]);
        Assert.Equal(new Vector2(0.5f, 1f), mesh.Uv[3]);
        // The corner 3//2 names no texture coordinate and must read back as zero.
        Assert.Equal(Vector2.Zero, mesh.Uv[mesh.GetTriangles(1)[1]]);
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[mesh.GetTriangles(1)[1]]);
        // The pentagon is a unit square plus a roof of base 1 and height 0.5, so 1.25; the last
        // red triangle adds 0.5.
        Assert.Equal(1.25 + 0.5, MeshChecks.Area(mesh, 0), 5);
    }

    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 4\n", 4, "refers to position 4, but 3 positions are defined so far")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 -4\n", 4, "refers to position -4")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 0 1 2\n", 4, "bad position index '0'")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1/1 2/1 3/1\n", 4, "refers to texture coordinate 1, but 0 texture coordinates")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", 3, "a face needs at least 3 corners")]
    [InlineData("v 0 0 0\nv 1,5 0 0\n", 2, "'1,5' is not a number")]
    [InlineData("\n\nvn 0 1\n", 3, "'vn' needs 3 numbers, found 2")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1/2/3/4 2 3\n", 4, "face corner '1/2/3/4' is not")]
    public void Bad_input_names_the_file_and_the_line(string text, int line, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => ObjReader.Parse(text, "models/apple.obj"));

        Assert.StartsWith($"models/apple.obj:{line}: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
