using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hookline.Bench;

/// <summary>
/// A sheet of 0.25 boxes dropped on a floor, stepped from the drop through the landing: through the engine
/// (components, write-back to transforms, contact reports) against Jitter alone on the same bodies with the
/// same settings. Each invocation is one drop of <see cref="StepsPerDrop"/> steps on a fresh scene;
/// results are per step.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class PhysicsBoxesBenchmarks
{
    public const int StepsPerDrop = 60;
    private const float Dt = 0.02f;

    private Game? _game;
    private PhysicsWorld? _engine;
    private World? _raw;

    [Params(1000, 3000)]
    public int Boxes { get; set; }

    /// <summary>Jitter's worker threads (the engine's default above 400 bodies) or the calling thread only.</summary>
    [Params(true, false)]
    public bool MultiThreaded { get; set; }

    internal static Vector3 Place(int i, int count)
    {
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        return new Vector3((i % side - side / 2) * 0.3f, 1f, (i / side - side / 2) * 0.3f);
    }

    [IterationSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        _game = Headless.Create(frameTime: Dt);
        _game.Start();
        _engine = _game.Physics!;
        _engine.MultiThreadThreshold = MultiThreaded ? 1 : 0;
        var floor = _game.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().Size = new Vector3(100, 1, 100);
        for (var i = 0; i < Boxes; i++)
        {
            var box = _game.CreateObject("Box");
            box.Transform.Position = Place(i, Boxes);
            box.Add<BoxCollider>().Size = new Vector3(0.25f);
            box.Add<Body>();
        }
        _engine.EndOfFrame(); // built, as at the end of the frame that created them
    }

    [Benchmark(OperationsPerInvoke = StepsPerDrop)]
    public void Engine()
    {
        for (var i = 0; i < StepsPerDrop; i++)
        {
            _engine!.Step(Dt);
        }
    }

    [IterationSetup(Target = nameof(Raw))]
    public void SetupRaw() => SetupJitter(SolveMode.Deterministic);

    /// <summary>Jitter's faster, non-repeatable solver, for the price of the deterministic one.</summary>
    [IterationSetup(Target = nameof(RawRegular))]
    public void SetupRawRegular() => SetupJitter(SolveMode.Regular);

    private void SetupJitter(SolveMode mode)
    {
        _raw = new World { SolveMode = mode, SubstepCount = new ProjectSettings().PhysicsSubsteps };
        var floor = _raw.CreateRigidBody();
        floor.AddShape(new BoxShape(100, 1, 100));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        for (var i = 0; i < Boxes; i++)
        {
            var body = _raw.CreateRigidBody();
            body.AddShape(new BoxShape(0.25f));
            body.Position = Place(i, Boxes);
            body.Damping = (0, 0);
        }
    }

    [Benchmark(OperationsPerInvoke = StepsPerDrop, Baseline = true)]
    public void Raw()
    {
        for (var i = 0; i < StepsPerDrop; i++)
        {
            _raw!.Step(Dt, MultiThreaded);
        }
    }

    [Benchmark(OperationsPerInvoke = StepsPerDrop)]
    public void RawRegular() => Raw();

    [IterationCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _game = null;
        _engine = null;
        _raw?.Dispose();
        _raw = null;
    }
}

/// <summary>
/// A picture of 32 × 32 trigger cubes (0.25) blown apart by an explosion, with the ball that shattered it
/// flying through them listening for triggers: per step, on the calling thread only.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class PhysicsShatterBenchmarks
{
    public const int Steps = 50;
    private const float Dt = 0.02f;

    private Game? _game;
    private PhysicsWorld? _world;

    private World? _raw;

    [IterationSetup(Target = nameof(Shatter))]
    public void Setup()
    {
        _game = Headless.Create(frameTime: Dt, seed: 7);
        _game.Start();
        _world = _game.Physics!;
        _world.MultiThreadThreshold = 0;
        var picture = _game.CreateObject("Picture");
        var cubes = new List<Body>();
        for (var row = 0; row < 32; row++)
        {
            for (var col = 0; col < 32; col++)
            {
                var cube = _game.CreateObject("Pixel", picture.Transform);
                cube.Transform.Position = new Vector3(0, 5 + row * 0.25f, col * 0.25f);
                cube.Transform.LocalScale = new Vector3(0.25f);
                cube.Add<BoxCollider>().IsTrigger = true;
                cubes.Add(cube.Add<Body>());
            }
        }
        var ball = _game.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 9, -1);
        ball.Add<SphereCollider>().IsTrigger = true;
        ball.Add<Listener>();
        var rb = ball.Add<Body>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 12);
        var centre = ball.Transform.Position;
        foreach (var c in cubes)
        {
            c.AddBlast(_game.Random.Range(50f, 100f), centre, _game.Random.Range(8f, 12f));
            c.Mass = 0.1f;
        }
        _world.EndOfFrame();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public int Shatter()
    {
        for (var i = 0; i < Steps; i++)
        {
            _world!.Step(Dt);
        }
        return _world!.TriggerOverlapCount;
    }

    /// <summary>Jitter alone with the cubes' boxes in its broad phase and every pair filtered out.</summary>
    [IterationSetup(Target = nameof(RawBoxesFiltered))]
    public void SetupRawBoxes() => SetupRaw(withShapes: true);

    /// <summary>Jitter alone with the same bodies and no shapes, as the engine runs trigger-only bodies.</summary>
    [IterationSetup(Target = nameof(RawShapeless))]
    public void SetupRawShapeless() => SetupRaw(withShapes: false);

    private void SetupRaw(bool withShapes)
    {
        _raw = new World { SolveMode = SolveMode.Deterministic, BroadPhaseFilter = new RejectAll(), SubstepCount = new ProjectSettings().PhysicsSubsteps };
        var random = new Random(7);
        var centre = new Vector3(0, 9, -1);
        for (var row = 0; row < 32; row++)
        {
            for (var col = 0; col < 32; col++)
            {
                var body = _raw.CreateRigidBody();
                if (withShapes)
                {
                    body.AddShape(new BoxShape(0.25f));
                }
                body.SetMassInertia(JSymmetricMatrix.CreateScale(0.001f, 0.001f, 0.001f), 0.1f, false);
                var p = new Vector3(0, 5 + row * 0.25f, col * 0.25f);
                body.Position = p;
                body.Damping = (0, 0);
                var d = p - centre;
                var push = (50 + 50 * random.NextSingle()) * (1 - d.Length() / 10) * 0.02f / 0.1f;
                body.Velocity = Vector3.Normalize(d) * push;
            }
        }
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void RawBoxesFiltered() => StepRaw();

    [Benchmark(OperationsPerInvoke = Steps)]
    public void RawShapeless() => StepRaw();

    private void StepRaw()
    {
        for (var i = 0; i < Steps; i++)
        {
            _raw!.Step(Dt, false);
        }
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _game = null;
        _world = null;
        _raw?.Dispose();
        _raw = null;
    }

    private sealed class RejectAll : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) => false;
    }

    private sealed class Listener : Behaviour
    {
        public int Count;

        protected internal override void OnTriggerBegin(Collider other) => Count++;
    }
}
