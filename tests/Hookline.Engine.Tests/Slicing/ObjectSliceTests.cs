/*
 * Tests the slicing of placed scene objects, where a plane given in world space has to cut a mesh
 * stored in the object's own space. Slicer.Slice returns a hull holding the two meshes, or null
 * when there is nothing to cut, and leaves the object as it was. MakeUpperPiece and MakeLowerPiece
 * then turn the meshes into scene objects, taking placement and materials from the source object
 * passed in again. xUnit makes a new instance of the class for each test, so each has its own
 * game.
 */
using System.Numerics;
using Hookline.Engine.Geometry;
using Hookline.Engine.Rendering;
using Hookline.Engine.Slicing;

namespace Hookline.Engine.Tests.Slicing;

public sealed class ObjectSliceTests : IDisposable
{
    private readonly Game _game = Headless.Create();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Pieces_stand_where_the_object_stood_split_by_the_world_plane_with_the_cut_face_material()
    {
        var body = new Material("body");
        var cross = new Material("cross");
        var obj = MakeObject(Mesh.Cube(), body);
        obj.Tag = "slicable";
        obj.Transform.LocalPosition = new Vector3(3f, 1f, -2f);
        obj.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, -0.2f);
        // Non-uniform, so a plane normal carried over like a direction would tilt the cut.
        obj.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        var point = new Vector3(3.2f, 1.05f, -2f);
        var normal = Vector3.Normalize(new Vector3(1f, 0.4f, 0.2f));

        var hull = Slicer.Slice(obj, point, normal, cross);
        Assert.NotNull(hull);
        // The upper piece is given no material and has to use the one passed to Slice; the lower
        // piece names it again.
        var upper = hull.MakeUpperPiece(obj);
        var lower = hull.MakeLowerPiece(obj, cross);

        // The sign flips the distances of the lower piece, so that for both pieces a positive
        // value means the correct side.
        foreach (var (piece, side) in new[] { (upper, 1f), (lower, -1f) })
        {
            Assert.Null(piece.Transform.Parent);
            Assert.Equal("", piece.Tag);
            Assert.Equal(obj.Transform.LocalPosition, piece.Transform.LocalPosition);
            Assert.Equal(obj.Transform.LocalRotation, piece.Transform.LocalRotation);
            Assert.Equal(obj.Transform.LocalScale, piece.Transform.LocalScale);
            Assert.True(piece.Active);
            Assert.Equal([body, cross], piece.Get<MeshRenderer>()!.MaterialAssets);

            var mesh = piece.Get<MeshRenderer>()!.Mesh!;
            Assert.Same(side > 0 ? hull.Upper : hull.Lower, mesh);
            // One distance per vertex, in vertex order, so the triangle indices of the cut face
            // can look them up below.
            var distances = mesh.Vertices.Select(v => side * Vector3.Dot(piece.Transform.ToWorldPoint(v) - point, normal)).ToList();
            Assert.True(distances.Min() > -1e-4f, $"a vertex lies {distances.Min()} on the wrong side");
            // At least one vertex lies well away from the plane, so the piece is not just a flat
            // sheet.
            Assert.True(distances.Max() > 0.1f);
            // The world-space cut face lies in the world plane.
            Assert.All(mesh.GetTriangles(hull.CapSubMesh), i => Assert.InRange(distances[i], -1e-4f, 1e-4f));
        }

        Assert.True(obj.Active, "slicing leaves the object itself alone");
    }

    [Fact]
    public void An_object_with_no_mesh_or_a_plane_that_misses_gives_no_hull()
    {
        var noFilter = _game.CreateObject("empty");
        var emptyFilter = _game.CreateObject("no mesh");
        emptyFilter.Add<MeshRenderer>();
        var cube = MakeObject(Mesh.Cube(), new Material());
        cube.Transform.LocalPosition = new Vector3(10f, 0f, 0f);

        Assert.Null(Slicer.Slice(noFilter, Vector3.Zero, Vector3.UnitX));
        Assert.Null(Slicer.Slice(emptyFilter, Vector3.Zero, Vector3.UnitX));
        // Through the origin, where the cube would be without its placement.
        Assert.Null(Slicer.Slice(cube, Vector3.Zero, Vector3.UnitX));
        // The cube reaches from x = 9.5 to 10.5, so a plane at 10.2 passes through it.
        Assert.NotNull(Slicer.Slice(cube, new Vector3(10.2f, 0f, 0f), Vector3.UnitX));
    }

    [Fact]
    public void The_cut_face_falls_back_to_the_slice_material_then_the_object_material()
    {
        var body = new Material("body");
        var step = new Material("step");
        var cross = new Material("cross");
        var lShape = MakeObject(Geometry.TestModels.LShape(), body, step);
        var onlyBody = MakeObject(Mesh.Cube(), body);

        var withSliceMaterial = Slicer.Slice(lShape, new Vector3(0.5f, 0.5f, 0.5f), Vector3.UnitX, cross)!;
        var withNone = Slicer.Slice(onlyBody, Vector3.Zero, Vector3.UnitY)!;

        // The L shape has two submeshes, so its cut face is the third and takes the third
        // material.
        Assert.Equal([body, step, cross], withSliceMaterial.MakeLowerPiece(lShape).Get<MeshRenderer>()!.MaterialAssets);
        // With no material from either call, the cut face repeats the object's own.
        Assert.Equal([body, body], withNone.MakeUpperPiece(onlyBody).Get<MeshRenderer>()!.MaterialAssets);
    }

    private SceneObject MakeObject(Mesh mesh, params Material[] materials)
    {
        var obj = _game.CreateObject(mesh.Name);
        var objRenderer = obj.Add<MeshRenderer>();
        objRenderer.Mesh = mesh;
        // One material per submesh, in submesh order.
        objRenderer.MaterialAssets = materials;
        return obj;
    }
}
