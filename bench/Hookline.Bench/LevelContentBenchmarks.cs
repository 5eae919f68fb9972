using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Hookline.Engine;
using Hookline.Engine.Geometry;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Level;

namespace Hookline.Bench;

/// <summary>
/// The level content's costly moments, each on a fresh headless game per invocation: a 64 × 64 picture
/// drawn by <see cref="PixelDrawer"/>; the physics steps while a 32 × 32 <see cref="PixelShape"/> flies
/// apart around the ball; and the knife's <see cref="ObjectSlicer"/> cutting the 1,984-triangle
/// watermelon of content/ with both pieces equipped (convex hull collider, body, push and spin) and
/// built into the world.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
[MedianColumn]
public class LevelContentBenchmarks
{
    /// <summary>
    /// Serves as both the loop count and OperationsPerInvoke, which keeps the reported time per
    /// step right. At 0.02 s a step, 50 steps simulate one second.
    /// </summary>
    public const int ShatterSteps = 50;
    private const float Dt = 0.02f;

    private Game? _game;
    private PixelDrawer? _drawer;
    private PhysicsWorld? _world;
    private BenchSlicer? _slicer;
    private Collider? _fruit;

    [IterationSetup(Target = nameof(DrawPicture64))]
    public void SetupDraw()
    {
        _game = Headless.Create();
        _game.Start();
        var template = BenchPictures.PixelTemplate(_game);
        var holder = _game.CreateObject("Drawer");
        holder.Active = false;
        _drawer = holder.Add<PixelDrawer>();
        _drawer.SpownPos = holder.Transform;
        _drawer.pixelPrefab = template.Transform;
        _drawer.pixelsSize = new Vector3(0.25f);
        _drawer.sprite = BenchPictures.Opaque(64);
    }

    /// <summary>4,096 cubes cloned, placed, scaled and coloured (each its own material).</summary>
    [Benchmark]
    public void DrawPicture64() => _drawer!.CreatePixels();

    [IterationSetup(Target = nameof(ShatterStep32))]
    public void SetupShatter()
    {
        _game = Headless.Create(frameTime: Dt, seed: 7);
        _game.Start();
        _world = _game.Physics!;
        _world.MultiThreadThreshold = 0;
        var shape = BenchPictures.Shatterable(_game, 32);
        var ball = _game.CreateObject("Ball");
        ball.Tag = "ball";
        ball.Transform.Position = new Vector3(0f, 9f, -0.5f);
        ball.Add<SphereCollider>().IsTrigger = true;
        ball.Add<Listener>();
        var rb = ball.Add<Body>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 12f);
        _game.RunFrame(); // the shape collects its cubes
        shape.AddPhysics(ball.Transform.Position);
        _world.EndOfFrame();
    }

    /// <summary>One physics step of 1,024 flying pixel cubes and the ball, averaged over 50 steps.</summary>
    [Benchmark(OperationsPerInvoke = ShatterSteps)]
    public int ShatterStep32()
    {
        for (var i = 0; i < ShatterSteps; i++)
        {
            _world!.Step(Dt);
        }
        return _world!.TriggerOverlapCount;
    }

    [IterationSetup(Target = nameof(CutWatermelonAndEquip))]
    public void SetupCut()
    {
        _game = Headless.Create(frameTime: Dt);
        _game.Start();
        _world = _game.Physics!;
        var fruit = _game.CreateObject("Watermelon");
        fruit.Tag = "slicable";
        fruit.Transform.Position = new Vector3(0f, 1f, 5f);
        fruit.Transform.LocalScale = new Vector3(1.7f);
        var renderer = fruit.Add<MeshRenderer>();
        renderer.Mesh = Watermelon.Value;
        renderer.MaterialAssets = [new Material("rind"), new Material("stripe")];
        _fruit = fruit.Add<SphereCollider>();
        _fruit.IsTrigger = true;
        fruit.Add<Sliceable>().colors = new Colors { materials = [new Material("flesh")] };
        _slicer = _game.CreateObject("Slicer").Add<BenchSlicer>();
        _slicer.Transform.Position = new Vector3(0.05f, 1.1f, 5f);
        _slicer.Transform.EulerAngles = new Vector3(20f, 0f, 90f);
        _slicer.force = 150f;
        _slicer.torqueForce = 0.2f;
        _game.RunFrame();
        _world.EndOfFrame();
    }

    /// <summary>The cut, both pieces made and equipped, and their hulls and bodies built into the world.</summary>
    [Benchmark]
    public int CutWatermelonAndEquip()
    {
        // Calls the trigger hook directly, so no physics step is needed to produce the contact or
        // included in the time.
        _slicer!.Enter(_fruit!);
        // Part of the measurement: this is where the new pieces' hulls and bodies enter the world,
        // and BodyCount is read after it.
        _world!.EndOfFrame();
        return _world.BodyCount;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        // Each setup fills only some of the fields, and one that failed early may have left no
        // game, hence the null check.
        _game?.Dispose();
        _game = null;
        _world = null;
        _drawer = null;
        _slicer = null;
        _fruit = null;
    }

    private static readonly Lazy<Mesh> Watermelon = new(() =>
    {
        // Climbs from the binaries' folder towards the drive root and takes the first match, so it
        // works from any build output depth below the folder holding content. With no match it
        // throws, and the Lazy rethrows that same exception on later reads.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "meshes", "watermelon.obj");
            if (File.Exists(path))
            {
                return ObjReader.Parse(File.ReadAllText(path), path);
            }
        }
        throw new FileNotFoundException("content/meshes/watermelon.obj not found above " + AppContext.BaseDirectory);
    });

    /// <summary>The slicer with its trigger hook reachable, as a contact would call it.</summary>
    private sealed class BenchSlicer : ObjectSlicer
    {
        public void Enter(Collider other) => OnTriggerBegin(other);
    }

    /// <summary>
    /// Gives the ball a trigger handler to be called during the steps; the body is empty so that
    /// the handler adds no work of its own.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        protected internal override void OnTriggerBegin(Collider other) { }
    }
}
