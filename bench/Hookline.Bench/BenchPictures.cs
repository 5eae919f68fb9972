using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Geometry;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Level;

namespace Hookline.Bench;

/// <summary>The pictures the content benchmarks draw and shatter, made alike for each of them.</summary>
internal static class BenchPictures
{
    /// <summary>A picture with no clear texel: every texel becomes a cube.</summary>
    public static Texture Opaque(int side)
    {
        var t = new Texture(side, side, $"{side}x{side}");
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                t.SetTexel(x, y, new Color(x / (float)side, y / (float)side, 0.5f));
            }
        }
        return t;
    }

    /// <summary>The cube a picture is built of, as the content's pixel template has it.</summary>
    public static SceneObject PixelTemplate(Game game)
    {
        var template = game.CreateTemplate("Pixel");
        template.Add<MeshRenderer>().Mesh = BuiltinMeshes.Of(game).Cube;
        template.Get<MeshRenderer>()!.MaterialAsset = new Material("pixel");
        template.Add<Pixel>();
        return template;
    }

    /// <summary>A <paramref name="side"/> × <paramref name="side"/> picture of cubes at (0, 9, 4), ready to shatter.</summary>
    public static PixelShape Shatterable(Game game, int side)
    {
        var shapeObject = game.CreateObject("Picture");
        shapeObject.Active = false;
        shapeObject.Transform.Position = new Vector3(0f, 9f, 4f);
        shapeObject.Add<BoxCollider>().IsTrigger = true;
        var cubes = shapeObject.Add<PictureCubes>();
        cubes.picture = Opaque(side);
        cubes.pixelPrefab = PixelTemplate(game).Transform;
        var shape = shapeObject.Add<PixelShape>();
        shape.minExplosionForce = 50f;
        shape.maxExplosionForce = 100f;
        shape.minRadius = 8f;
        shape.maxRadius = 12f;
        shapeObject.Active = true;
        return shape;
    }
}
