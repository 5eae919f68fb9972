using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hookline.Engine;
using Hookline.Engine.Geometry;
using Hookline.Engine.Rendering;
using Hookline.Engine.Slicing;

namespace Hookline.Bench;

/// <summary>
/// Cutting the built-in sphere (1,984 triangles) by an oblique plane through its middle, the
/// knife's usual case: the mesh alone, and a scene object cut into its two pieces.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SliceBenchmarks
{
    private static readonly Vector3 PlanePoint = new(0.05f, -0.03f, 0.02f);
    private static readonly Vector3 PlaneNormal = Vector3.Normalize(new Vector3(0.3f, 1f, -0.45f));

    private readonly Material _body = new("body");
    private readonly Material _cross = new("cross");
    private Mesh _sphere = null!;
    private Game _game = null!;
    private SceneObject _object = null!;
    private readonly List<SceneObject> _pieces = [];

    [GlobalSetup]
    public void Setup()
    {
        _sphere = Mesh.Sphere();
        _game = Headless.Create();
        _object = _game.CreateObject("sphere");
        _object.Transform.LocalPosition = new Vector3(0f, 2f, 5f);
        var objectRenderer = _object.Add<MeshRenderer>();
        objectRenderer.Mesh = _sphere;
        objectRenderer.MaterialAssets = [_body];
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public Cut? SliceSphereMesh() => Slicer.Slice(_sphere, PlanePoint, PlaneNormal);

    [Benchmark]
    public SceneObject SliceSphereObjectAndCreatePieces()
    {
        var hull = Slicer.Slice(_object, _object.Transform.ToWorldPoint(PlanePoint), PlaneNormal, _cross)!;
        var upper = hull.MakeUpperPiece(_object);
        var lower = hull.MakeLowerPiece(_object);
        _pieces.Add(upper);
        _pieces.Add(lower);
        if (_pieces.Count >= 512)
        {
            // Pieces are torn down at the end of a frame; clearing them now and then keeps the
            // scene small without timing a frame on every call.
            foreach (var piece in _pieces)
            {
                _game.Destroy(piece);
            }

            _pieces.Clear();
            _game.RunFrame();
        }

        return lower;
    }
}
