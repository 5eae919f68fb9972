using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Geometry;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;

namespace Hookline.Level;

/// <summary>
/// Plays the level's costly moments once, out of sight, in a small game of its own: a knife cutting a
/// fruit and the pieces getting hulls and bodies, a picture built of cubes and shattered by the ball, a
/// burst of pieces flying off, a rope joint, the ray that aims it, the pieces torn down. The first time
/// a process does each of these it compiles and loads what they need, which costs tens of milliseconds;
/// done while the loading page is up, the first cut, shatter or burst of play costs what later ones do.
/// The running game is not touched: the little game has its own scene, physics and log, and nothing of
/// it is kept.
/// </summary>
public static class FirstUseWarmUp
{
    private const float Step = 0.05f;
    private static int s_done;

    /// <summary>Runs the warm-up the first time it is called in the process; later calls do nothing.</summary>
    public static void RunOnce(ProjectSettings? settings = null)
    {
        if (Interlocked.Exchange(ref s_done, 1) == 0)
        {
            Run(settings);
        }
    }

    /// <summary>What a warm-up went through: each moment it means to play, whether it happened, and the errors it logged.</summary>
    public sealed record Report(bool Cut, bool PiecesBuilt, bool Shattered, bool Roped, bool Burst, bool TornDown, bool Touched, bool Landed, IReadOnlyList<string> Errors);

    /// <summary>Runs the warm-up now and says what it went through.</summary>
    public static Report Run(ProjectSettings? settings = null)
    {
        using var game = Headless.Create(settings: settings, frameTime: Step, strict: false);
        game.Start();
        var list = new RenderList();

        // A knife moving into a fruit: the trigger contact, the cut, the two pieces' hulls and bodies.
        var fruit = game.CreateObject("Fruit");
        fruit.Tag = "slicable";
        fruit.Transform.Position = new Vector3(0f, 1f, 3f);
        var renderer = fruit.Add<MeshRenderer>();
        renderer.Mesh = TwoPartSphere();
        renderer.MaterialAssets = [new Material("skin"), new Material("stripe")];
        fruit.Add<SphereCollider>().IsTrigger = true;
        fruit.Add<Sliceable>().colors = new Colors { materials = [new Material("flesh")] };
        var knife = game.CreateObject("Knife");
        knife.Transform.Position = new Vector3(0f, 1f, 0f);
        knife.Transform.EulerAngles = new Vector3(20f, 0f, 90f);
        var blade = knife.Add<BoxCollider>();
        blade.IsTrigger = true;
        blade.Size = new Vector3(0.1f, 1f, 0.4f);
        var slicer = knife.Add<ObjectSlicer>();
        slicer.force = 150f;
        slicer.torqueForce = 0.2f;
        var knifeBody = knife.Add<Body>();
        knifeBody.UseGravity = false;
        knifeBody.Velocity = new Vector3(0f, 0f, 12f);

        // A picture of cubes and a ball flying through it: the build, the shatter, the trigger boxes.
        var picture = game.CreateObject("Picture");
        picture.Active = false;
        picture.Transform.Position = new Vector3(0f, 6f, 3f);
        picture.Add<BoxCollider>().IsTrigger = true;
        var cubes = picture.Add<PictureCubes>();
        cubes.picture = Checker(8);
        var cube = game.CreateTemplate("Pixel");
        cube.Add<MeshRenderer>().Mesh = BuiltinMeshes.Of(game).Cube;
        cube.Get<MeshRenderer>()!.MaterialAsset = new Material("pixel");
        cube.Add<Pixel>();
        cubes.pixelPrefab = cube.Transform;
        var shape = picture.Add<PixelShape>();
        shape.minExplosionForce = 50f;
        shape.maxExplosionForce = 100f;
        shape.minRadius = 8f;
        shape.maxRadius = 12f;
        picture.Active = true;
        var ball = game.CreateObject("Ball");
        ball.Tag = "ball";
        ball.Transform.Position = new Vector3(0f, 6f, 1f);
        ball.Add<SphereCollider>().Radius = 0.5f;
        var ballBody = ball.Add<Body>();
        ballBody.UseGravity = false;
        ballBody.Velocity = new Vector3(0f, 0f, 10f);
        // The player listens to what it touches: the flying cubes' trigger boxes are tested against it.
        var ballListener = ball.Add<Listener>();

        // A floor the pieces land on, and a box that falls onto it: collision reports to a listener.
        var floor = game.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -1f, 3f);
        floor.Add<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var faller = game.CreateObject("Faller");
        faller.Transform.Position = new Vector3(-4f, 1f, 3f);
        faller.Add<BoxCollider>();
        faller.Add<Body>();
        var fallerListener = faller.Add<Listener>();

        // A rope: a hook found by a ray, a hinge to it; and a burst of pieces cloned from a template.
        var ceiling = game.CreateObject("Ceiling");
        ceiling.Transform.Position = new Vector3(0f, 14f, 0f);
        ceiling.Add<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var swinger = game.CreateObject("Swinger");
        swinger.Transform.Position = new Vector3(6f, 8f, 0f);
        swinger.Add<SphereCollider>().Radius = 0.5f;
        swinger.Add<Body>();
        var piece = game.CreateTemplate("Piece");
        piece.Add<MeshRenderer>().Mesh = BuiltinMeshes.Of(game).Cube;
        piece.Get<MeshRenderer>()!.MaterialAsset = new Material("piece");
        piece.Add<Body>().UseGravity = true;

        var threshold = game.Physics!.MultiThreadThreshold;
        var roped = false;
        var burst = 0;
        var tornDown = 0;
        game.ComponentTornDown += c => tornDown += c is Transform ? 1 : 0;
        for (var frame = 0; frame < 80; frame++)
        {
            if (frame == 2 && game.CastRay(swinger.Transform.Position, Vector3.UnitY, out var hit, 20f))
            {
                var hook = game.CreateObject("Hook");
                hook.Transform.Position = hit.Point;
                var hookBody = hook.Add<Body>();
                hookBody.UseGravity = false;
                swinger.Add<Hinge>().ConnectedBody = hookBody;
                roped = true;
            }
            if (frame == 4)
            {
                for (var i = 0; i < 12; i++)
                {
                    var p = game.Clone(piece, new Vector3(i * 0.3f, 3f, 0f), Quaternion.CreateFromYawPitchRoll(i, i * 0.7f, i * 1.3f));
                    p.Get<Body>()!.Velocity = new Vector3(1f, 5f, i);
                    p.Get<MeshRenderer>()!.Material.Color = new Color(i / 12f, 0.5f, 0.5f);
                    game.Destroy(p, 1f);
                    burst++;
                }
            }
            if (frame == 10 && swinger.TryGet<Hinge>(out var rope))
            {
                game.Destroy(rope);
            }
            // Every other step on the physics' worker threads, as a level steps once a shatter has made
            // hundreds of bodies: the threads are started here, not in the middle of play.
            game.Physics!.MultiThreadThreshold = frame % 2 == 0 ? 1 : threshold;
            game.RunFrame();
            list.Build(game, 0f);
        }
        var cutPieces = slicer.body?.SceneObject;
        return new Report(
            Cut: !fruit.Active && cutPieces is not null,
            PiecesBuilt: cutPieces is not null && cutPieces.TryGet<MeshCollider>(out var hull) && hull.AttachedBody is not null,
            Shattered: shape.pixels.Count > 0 && shape.pixels.TrueForAll(p => !p.IsAlive() || p.TryGet<Body>(out _)),
            Roped: roped,
            Burst: burst > 0,
            TornDown: tornDown >= burst + shape.pixels.Count,
            Touched: ballListener.Triggers > 1,
            Landed: fallerListener.Collisions > 0,
            Errors: [.. game.Log.Entries.Where(e => e.Level == Engine.Logging.LogLevel.Error).Select(e => e.Message)]);
    }

    /// <summary>Counts what reaches it, as the player's behaviours are reached.</summary>
    private sealed class Listener : Behaviour
    {
        public int Triggers { get; private set; }

        public int Collisions { get; private set; }

        protected override void OnTriggerBegin(Collider other) => Triggers++;

        protected override void OnTriggerEnd(Collider other) => Triggers++;

        protected override void OnCollisionBegin(Collision collision) => Collisions++;
    }

    /// <summary>A sphere whose triangles are split between two sub-meshes, as a fruit's rind and stripes are.</summary>
    private static Mesh TwoPartSphere()
    {
        var mesh = Mesh.Sphere();
        var all = mesh.GetTriangles(0);
        var half = all.Length / 6 * 3;
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(0, all[..half]);
        mesh.SetTriangles(1, all[half..]);
        return mesh;
    }

    private static Texture Checker(int side)
    {
        var t = new Texture(side, side, "warm-up");
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                t.SetTexel(x, y, (x + y) % 2 == 0 ? new Color(0.9f, 0.3f, 0.2f) : new Color(0.2f, 0.5f, 0.9f));
            }
        }
        return t;
    }
}
