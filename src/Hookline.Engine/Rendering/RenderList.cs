using System.Numerics;
using Hookline.Engine.Geometry;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Rendering;

/// <summary>
/// What one frame draws, sorted for the GPU: opaque objects grouped into batches that share a mesh,
/// sub-mesh, texture and lighting (drawn instanced, one draw call a batch, with a colour per
/// instance), transparent objects back to front, and the 3D labels. Built from the scene each frame;
/// headless code and tests can build it too.
/// </summary>
public sealed class RenderList
{
    private readonly Dictionary<BatchKey, RenderBatch> _batchByKey = [];
    private readonly List<RenderBatch> _batches = [];
    private readonly List<RenderItem> _transparent = [];
    private readonly List<WorldText> _labels = [];
    private readonly HashSet<Mesh> _meshesInUse = new(ReferenceEqualityComparer.Instance);
    private Camera? _firstCamera;
    private float _interpolation = 1f;
    private Camera? _mainCamera;

    public IReadOnlyList<RenderBatch> Batches => _batches;

    public IReadOnlyList<RenderItem> Transparent => _transparent;

    public IReadOnlyList<WorldText> Labels => _labels;

    /// <summary>Every mesh held by a live renderer, drawn or not (active or not): what the GPU must keep.</summary>
    public IReadOnlySet<Mesh> MeshesInUse => _meshesInUse;

    public Camera? Camera { get; private set; }

    public int InstanceCount { get; private set; }

    /// <summary>
    /// Collects <paramref name="game"/>'s drawable objects, as seen from its main camera. Bodies that
    /// interpolate are placed <paramref name="interpolation"/> of the way from their pose before the
    /// last physics step to the pose after it (their children with them).
    /// </summary>
    public void Build(Game game, float interpolation = 1f)
    {
        foreach (var b in _batches)
        {
            b.Clear();
        }
        _batches.Clear();
        _transparent.Clear();
        _labels.Clear();
        _meshesInUse.Clear();
        InstanceCount = 0;
        _firstCamera = null;
        _mainCamera = null;
        _interpolation = interpolation;
        foreach (var root in game.Scenes.ActiveScene.Roots)
        {
            Visit(root, Matrix4x4.Identity);
        }
        foreach (var root in game.Scenes.KeptAlive.Roots)
        {
            Visit(root, Matrix4x4.Identity);
        }
        // The same choice as Camera.Main, made during the walk instead of a second search.
        Camera = _mainCamera ?? _firstCamera;
        _eye = Camera?.Eye ?? Vector3.Zero;
        _transparent.Sort(_farthestFirst ??= FarthestFirst);
    }

    // The comparison is made once and reads the eye from a field, so that sorting allocates nothing.
    private Comparison<RenderItem>? _farthestFirst;
    private Vector3 _eye;

    private int FarthestFirst(RenderItem a, RenderItem b) => DistanceSq(b.World, _eye).CompareTo(DistanceSq(a.World, _eye));

    private static float DistanceSq(Matrix4x4 m, Vector3 eye) => Vector3.DistanceSquared(m.Translation, eye);

    // World matrices are carried down the walk (parent's world times the local placement) rather
    // than asked of each transform, which would walk up to the root again for every object.
    private void Visit(Transform t, Matrix4x4 parentWorld)
    {
        var go = t.SceneObject;
        if (go.IsDestroyed)
        {
            return;
        }
        var active = go.ActiveInTree;
        MeshRenderer? renderer = null;
        SpriteRenderer? sprite = null;
        Body? body = null;
        foreach (var c in go.ComponentList)
        {
            switch (c)
            {
                case MeshRenderer r when !r.IsDestroyed:
                    renderer = r;
                    break;
                case SpriteRenderer sr when !sr.IsDestroyed:
                    sprite = sr;
                    break;
                case WorldText label when active && label.Enabled && !label.IsDestroyed:
                    _labels.Add(label);
                    break;
                case Body rb when rb.Interpolate && !rb.IsDestroyed:
                    body = rb;
                    break;
                case Camera cam when active && cam.Enabled && !cam.IsDestroyed:
                    _firstCamera ??= cam;
                    if (_mainCamera is null && cam.IsMain)
                    {
                        _mainCamera = cam;
                    }
                    break;
            }
        }
        Matrix4x4 world;
        if (body is not null && active)
        {
            var (position, rotation) = body.GetInterpolatedPose(_interpolation);
            world = Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        }
        else
        {
            world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                * Matrix4x4.CreateTranslation(t.LocalPosition) * parentWorld;
        }
        if (renderer?.Mesh is { } mesh)
        {
            _meshesInUse.Add(mesh);
            if (active && renderer.Enabled)
            {
                Add(mesh, renderer, world);
            }
        }
        if (sprite?.QuadMesh() is { } quad)
        {
            _meshesInUse.Add(quad);
            if (active && sprite.Enabled)
            {
                var size = sprite.Size;
                InstanceCount++;
                _transparent.Add(new RenderItem(quad, 0, sprite.Sprite!.Texture, Unlit: true,
                    Matrix4x4.CreateScale(size.X, size.Y, 1f) * world, sprite.Color));
            }
        }
        foreach (var child in t.ChildList)
        {
            Visit(child, world);
        }
    }

    private void Add(Mesh mesh, MeshRenderer renderer, Matrix4x4 world)
    {
        var materials = renderer.MaterialAssets;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.GetTriangles(s).Length == 0)
            {
                continue;
            }
            var material = materials.Length == 0 ? null : materials[Math.Min(s, materials.Length - 1)];
            var color = material?.Color ?? Color.White;
            var texture = material?.Texture;
            var unlit = material?.Unlit ?? false;
            InstanceCount++;
            if (color.A < 0.999f)
            {
                _transparent.Add(new RenderItem(mesh, s, texture, unlit, world, color));
                continue;
            }
            var key = new BatchKey(mesh, s, texture, unlit);
            if (!_batchByKey.TryGetValue(key, out var batch))
            {
                batch = new RenderBatch(mesh, s, texture, unlit);
                _batchByKey[key] = batch;
            }
            if (batch.Count == 0)
            {
                _batches.Add(batch);
            }
            batch.Add(world, color);
        }
    }

    /// <summary>Forgets batches of meshes no longer in use (call after drawing, so their storage is reused).</summary>
    public void Trim()
    {
        List<BatchKey>? stale = null;
        foreach (var (key, batch) in _batchByKey)
        {
            if (batch.Count == 0 && !_meshesInUse.Contains(key.Mesh))
            {
                (stale ??= []).Add(key);
            }
        }
        if (stale is not null)
        {
            foreach (var key in stale)
            {
                _batchByKey.Remove(key);
            }
        }
    }

    private readonly record struct BatchKey(Mesh Mesh, int SubMesh, Texture? Texture, bool Unlit);
}

/// <summary>Opaque instances that share a mesh, sub-mesh, texture and lighting: one draw call.</summary>
public sealed class RenderBatch(Mesh mesh, int subMesh, Texture? texture, bool unlit)
{
    private Matrix4x4[] _worlds = new Matrix4x4[16];
    private Color[] _colors = new Color[16];

    public Mesh Mesh { get; } = mesh;

    public int SubMesh { get; } = subMesh;

    public Texture? Texture { get; } = texture;

    public bool Unlit { get; } = unlit;

    public int Count { get; private set; }

    /// <summary>World matrices (System.Numerics convention) of the instances.</summary>
    public ReadOnlySpan<Matrix4x4> Worlds => _worlds.AsSpan(0, Count);

    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, Count);

    internal void Add(Matrix4x4 world, Color color)
    {
        if (Count == _worlds.Length)
        {
            Array.Resize(ref _worlds, Count * 2);
            Array.Resize(ref _colors, Count * 2);
        }
        _worlds[Count] = world;
        _colors[Count] = color;
        Count++;
    }

    internal void Clear() => Count = 0;
}

/// <summary>One instance drawn on its own (transparent ones, back to front).</summary>
public readonly record struct RenderItem(Mesh Mesh, int SubMesh, Texture? Texture, bool Unlit, Matrix4x4 World, Color Color);
