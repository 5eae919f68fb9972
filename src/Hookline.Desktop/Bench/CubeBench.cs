/*
 * Times whole game frames under the two drawing modes of one RaylibRenderer and prints the
 * figures. Run opens the window, starts a game whose single scene is filled by Build, and passes
 * each batch of frames to Frames, which sets the mode and returns the mean milliseconds. Warm-up
 * batches come first, then the alternating rounds, and the shattering last, because it breaks up
 * the picture that the comparison needs whole. The renderer is created after the window opens and
 * disposed before it closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hookline.Desktop.Demo;
using Hookline.Desktop.Hosting;
using Hookline.Desktop.Rendering;
using Hookline.Engine;
using Hookline.Engine.Rendering;
using Hookline.Level;
using Raylib_cs;
using EngineCamera = Hookline.Engine.Rendering.Camera;
using EngineColor = Hookline.Engine.Color;
using Material = Hookline.Engine.Rendering.Material;

namespace Hookline.Desktop;

/// <summary>
/// Frame time of 4,096 pixel cubes (a 64×64 picture) drawn instanced against one draw call per cube,
/// in the same window and run, alternating rounds so that drift hits both alike; then, instanced, the
/// frames after the picture (a <see cref="PixelShape"/>) has shattered, while its 4,096 cubes fly apart
/// with bodies of their own. A window program rather than a BenchmarkDotNet job because it needs the GL
/// context of this process.
/// </summary>
internal static class CubeBench
{
    /// <summary>
    /// Cubes per edge of the picture. The camera position and the shatter point are derived from
    /// it, so they stay centred if it changes.
    /// </summary>
    private const int Side = 64;
    private const int Rounds = 6;
    private const int FramesPerRound = 60;

    public static int Run(CommandLineOptions options)
    {
        // Checked before the window is opened, so a machine without a display gets a one-line
        // reason and an exit code.
        if (DesktopHost.NoDisplayReason(Environment.GetEnvironmentVariable) is { } reason)
        {
            Console.Error.WriteLine(reason);
            return DesktopHost.ExitCannotStart;
        }
        using var game = Headless.Create();
        game.Scenes.SetBuildList([new SceneDefinition("Cubes", (g, _) => Build(g))]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Hookline cube benchmark");
        // Zero lifts the frame cap; under a cap the waiting would be counted as frame time.
        Raylib.SetTargetFPS(0);
        var renderer = new RaylibRenderer();
        try
        {
            game.Start();
            var times = new Dictionary<bool, List<double>> { [true] = [], [false] = [] };
            var calls = new Dictionary<bool, int>();
            Frames(game, renderer, 30, true); // warm-up: uploads, shader, driver caches
            Frames(game, renderer, 30, false);
            for (var round = 0; round < Rounds; round++)
            {
                foreach (var instancing in new[] { true, false })
                {
                    times[instancing].Add(Frames(game, renderer, FramesPerRound, instancing));
                    // Overwritten in each round, so the count printed is that of the last frame of
                    // the mode's last round.
                    calls[instancing] = renderer.LastFrame.DrawCalls3D;
                }
            }
            // The shattered cubes live 3 s: two rounds of 60 frames of 1/60 s fit.
            var shape = game.FindFirst<PixelShape>()!;
            // The point lies one unit behind the picture as the camera sees it, and near its
            // middle: 64 × 0.125 = 8, while the cube positions run from 0 to 63 × 0.25 = 15.75.
            shape.AddPhysics(new Vector3(-1f, Side * 0.125f, Side * 0.125f));
            var flying = new List<double>();
            for (var round = 0; round < 2; round++)
            {
                flying.Add(Frames(game, renderer, FramesPerRound, instancing: true));
            }
            var flyingCalls = renderer.LastFrame.DrawCalls3D;
            // With six rounds this takes index 3, the fourth smallest mean: the upper of the two
            // middle values, not their average.
            double Median(List<double> x) => x.Order().ElementAt(x.Count / 2);
            var on = Median(times[true]);
            var off = Median(times[false]);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"cubes: {Side * Side}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {Rounds} rounds of {FramesPerRound} frames, median of round means"));
            Console.WriteLine(string.Create(inv, $"instanced:      {on:0.00} ms/frame, {calls[true]} draw calls"));
            Console.WriteLine(string.Create(inv, $"one per cube:   {off:0.00} ms/frame, {calls[false]} draw calls"));
            // Above 1 means instancing is faster: 8 ms one by one against 2 ms instanced would
            // print 4.00x.
            Console.WriteLine(string.Create(inv, $"speed-up:       {off / on:0.00}x"));
            Console.WriteLine(string.Create(inv, $"flying, instanced: {flying.Average():0.00} ms/frame over 2 rounds, {flyingCalls} draw calls, {game.Physics!.BodyCount} bodies"));
            return DesktopHost.ExitOk;
        }
        finally
        {
            // The renderer goes first, while the window's GL context still exists.
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Mean milliseconds per frame over the batch. The watch covers RunFrame as well as Draw, so
    /// simulation cost is part of both modes' figures.
    /// </summary>
    private static double Frames(Game game, RaylibRenderer renderer, int count, bool instancing)
    {
        renderer.Instancing = instancing;
        // Drawing is done by the explicit call in the loop, so the game gets no renderer of its
        // own to draw with.
        game.Renderer = null;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            game.RunFrame();
            renderer.Draw(game, 0f);
        }
        return watch.Elapsed.TotalMilliseconds / count;
    }

    private static void Build(Game game)
    {
        var cam = game.CreateObject("Camera");
        var camera = cam.Add<EngineCamera>();
        camera.IsMain = true;
        camera.FieldOfView = 50f;
        // Level with the picture's middle in y and z, 30 units out along x, and turned to look
        // back along -x.
        cam.Transform.Position = new Vector3(30f, Side * 0.125f, Side * 0.125f);
        cam.Transform.Rotation = DemoScene.LookRotation(new Vector3(-1, 0, 0));
        var template = game.CreateTemplate("Pixel");
        var templateRenderer = template.Add<MeshRenderer>();
        templateRenderer.Mesh = BuiltinMeshes.Of(game).Cube;
        templateRenderer.MaterialAsset = new Material("Pixel");
        // Slightly less than the 0.25 spacing used below.
        template.Transform.LocalScale = new Vector3(0.24f);
        var picture = game.CreateObject("Picture");
        var shape = picture.Add<PixelShape>();
        shape.minExplosionForce = 50f;
        shape.maxExplosionForce = 100f;
        shape.minRadius = 8f;
        shape.maxRadius = 12f;
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var pixel = game.Clone(template, new Vector3(0, y * 0.25f, x * 0.25f), Quaternion.Identity, picture.Transform);
                // Set per clone, since each cube has its own colour: red grows with x and green
                // with y, from 0 to 63/64.
                pixel.Get<MeshRenderer>()!.Material.Color = new EngineColor(x / (float)Side, y / (float)Side, 0.5f);
            }
        }
    }
}
