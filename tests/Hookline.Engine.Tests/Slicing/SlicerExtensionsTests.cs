/*
 * Checks slicing through extension methods on GameObject, with the mesh held by a MeshFilter and
 * the materials by a MeshRenderer. Slice takes a world-space plane and returns a hull, or null
 * when there is no mesh or the plane misses; CreateUpperHull and CreateLowerHull then turn the
 * hull into objects. They are passed the object that was sliced, since placement and surface
 * materials come from it. MakeObject sets up both components for the sources.
 */
using System.Numerics;
using Hookline.Engine.Geometry;
using Hookline.Engine.Rendering;
using Hookline.Engine.Slicing;

namespace Hookline.Engine.Tests.Slicing;

public class SlicerExtensionsTests
{
    private readonly Game _game = Headless.Create();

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

        var hull = obj.Slice(point, normal, cross);
        Assert.NotNull(hull);
        // Here the cut-face material comes from the Slice call, in the next call from the
        // argument; the loop expects the same materials from both.
        var upper = hull.CreateUpperHull(obj);
        var lower = hull.CreateLowerHull(obj, cross);

        // Multiplying by side lets one set of checks serve both pieces: a vertex on its proper
        // side has a positive distance.
        foreach (var (piece, side) in new[] { (upper, 1f), (lower, -1f) })
        {
            Assert.Null(piece.Transform.Parent);
            // The source is tagged "slicable", so this shows the tag is not carried over and a
            // piece starts with the default one.
            Assert.Equal("Untagged", piece.Tag);
            Assert.Equal(obj.Transform.LocalPosition, piece.Transform.LocalPosition);
            Assert.Equal(obj.Transform.LocalRotation, piece.Transform.LocalRotation);
            Assert.Equal(obj.Transform.LocalScale, piece.Transform.LocalScale);
            Assert.True(piece.ActiveSelf);
            Assert.Equal([body, cross], piece.GetComponent<MeshRenderer>()!.SharedMaterials);

            var mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
            // The piece uses the hull's mesh itself, not a copy, so a change to that mesh would be
            // seen through both.
            Assert.Same(side > 0 ? hull.UpperHull : hull.LowerHull, mesh);
            var distances = mesh.Vertices.Select(v => side * Vector3.Dot(piece.Transform.TransformPoint(v) - point, normal)).ToList();
            Assert.True(distances.Min() > -1e-4f, $"a vertex lies {distances.Min()} on the wrong side");
            Assert.True(distances.Max() > 0.1f);
            // The world-space cut face lies in the world plane.
            Assert.All(mesh.GetTriangles(hull.CapSubMesh), i => Assert.InRange(distances[i], -1e-4f, 1e-4f));
        }

        Assert.True(obj.ActiveSelf, "slicing leaves the object itself alone");
    }

    [Fact]
    public void An_object_with_no_mesh_or_a_plane_that_misses_gives_no_hull()
    {
        var noFilter = _game.CreateObject("empty");
        var emptyFilter = _game.CreateObject("no mesh");
        // A filter whose Mesh was never set, as opposed to the object above, which has no filter
        // at all. Both must give null instead of throwing.
        emptyFilter.AddComponent<MeshFilter>();
        var cube = MakeObject(Mesh.Cube(), new Material());
        cube.Transform.LocalPosition = new Vector3(10f, 0f, 0f);

        Assert.Null(noFilter.Slice(Vector3.Zero, Vector3.UnitX));
        Assert.Null(emptyFilter.Slice(Vector3.Zero, Vector3.UnitX));
        // Through the origin, where the cube would be without its placement.
        Assert.Null(cube.Slice(Vector3.Zero, Vector3.UnitX));
        // The same cube and normal as the miss above; moving the point to 10.2, inside the cube's
        // 9.5 to 10.5, is enough to get a hull.
        Assert.NotNull(cube.Slice(new Vector3(10.2f, 0f, 0f), Vector3.UnitX));
    }

    [Fact]
    public void The_cut_face_falls_back_to_the_slice_material_then_the_object_material()
    {
        var body = new Material("body");
        var step = new Material("step");
        var cross = new Material("cross");
        var lShape = MakeObject(Geometry.TestModels.LShape(), body, step);
        var onlyBody = MakeObject(Mesh.Cube(), body);

        var withSliceMaterial = lShape.Slice(new Vector3(0.5f, 0.5f, 0.5f), Vector3.UnitX, cross)!;
        var withNone = onlyBody.Slice(Vector3.Zero, Vector3.UnitY)!;

        // The piece call names no material, so the one given to Slice fills the third slot, after
        // the two surface materials.
        Assert.Equal([body, step, cross], withSliceMaterial.CreateLowerHull(lShape).GetComponent<MeshRenderer>()!.SharedMaterials);
        // With no cut material from either call, the cut face takes body, the object's only
        // material.
        Assert.Equal([body, body], withNone.CreateUpperHull(onlyBody).GetComponent<MeshRenderer>()!.SharedMaterials);
    }

    private GameObject MakeObject(Mesh mesh, params Material[] materials)
    {
        var obj = _game.CreateObject(mesh.Name);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        // Materials are matched to submeshes by position, so callers pass them in submesh order.
        obj.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return obj;
    }
}
