using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Level;

namespace Hookline.Bench;

/// <summary>
/// Bytes allocated on the main thread by a level's costly moments, counted exactly (the second of two
/// runs, so that first-use costs are left out): a 64 × 64 picture built by <see cref="PixelDrawer"/>, and a
/// 32 × 32 picture shattered by <see cref="PixelShape"/> with the physics step that gives its cubes bodies.
/// </summary>
public static class ContentBytes
{
    public static void Report(TextWriter o)
    {
        for (var run = 0; run < 2; run++)
        {
            var (picture, cubes) = Picture(64);
            var (shatter, step, count) = Shatter(32);
            if (run == 1)
            {
                o.WriteLine($"64 x 64 picture built: {picture:N0} B ({picture / cubes:N0} B a cube, {cubes} cubes)");
                o.WriteLine($"32 x 32 picture shattered: {shatter:N0} B, then its first step {step:N0} B ({(shatter + step) / count:N0} B a cube, {count} cubes)");
            }
        }
    }

    private static (long Bytes, int Cubes) Picture(int side)
    {
        using var game = Headless.Create();
        game.Start();
        var holder = game.CreateObject("Drawer");
        holder.Active = false;
        var drawer = holder.Add<PixelDrawer>();
        drawer.SpownPos = holder.Transform;
        drawer.pixelPrefab = BenchPictures.PixelTemplate(game).Transform;
        drawer.pixelsSize = new Vector3(0.25f);
        drawer.sprite = BenchPictures.Opaque(side);
        var before = GC.GetAllocatedBytesForCurrentThread();
        drawer.CreatePixels();
        return (GC.GetAllocatedBytesForCurrentThread() - before, side * side);
    }

    private static (long Shatter, long Step, int Cubes) Shatter(int side)
    {
        using var game = Headless.Create(frameTime: 0.02, seed: 7);
        game.Start();
        var shape = BenchPictures.Shatterable(game, side);
        game.RunFrame();
        game.RunFrame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        shape.AddPhysics(new Vector3(0f, 9f, 3.5f));
        var shattered = GC.GetAllocatedBytesForCurrentThread();
        game.RunFrame();
        return (shattered - before, GC.GetAllocatedBytesForCurrentThread() - shattered, shape.pixels.Count);
    }
}
