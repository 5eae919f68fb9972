using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;

namespace Hookline.Level;

/// <summary>
/// Makes a shattering picture from a PNG in a scene file: when its object is created, one cube for
/// every texel of <see cref="picture"/> whose alpha is above 0 is cloned from <see cref="pixelPrefab"/>
/// as a direct child of this object, laid out as a <see cref="PixelDrawer"/> lays out its cubes but
/// centred on this object, and coloured with the texel. A <see cref="PixelShape"/> on the same object collects them on start.
/// With <see cref="fitTrigger"/> the object's box collider is set to enclose the cubes.
/// <para>
/// The cubes are made in the creation hook, so they exist before any start hook of the scene runs.
/// Give the object no scale or rotation of its own: the cubes' places and the box are worked out in
/// world units.
/// </para>
/// </summary>
public class PictureCubes : Behaviour
{
    /// <summary>The picture; every texel with some alpha becomes a cube.</summary>
    public Texture? picture;

    /// <summary>The cube template, with a <see cref="Pixel"/> and a mesh renderer.</summary>
    public Transform pixelPrefab = null!;

    /// <summary>Local scale of every cube; its y is also the distance between neighbouring cubes.</summary>
    public Vector3 pixelsSize = new(0.25f, 0.25f, 0.25f);

    /// <summary>Size the box collider on this object to the cubes (when there is one).</summary>
    public bool fitTrigger = true;

    [NonSerialized] private readonly List<Transform> _made = [];

    protected override void OnCreate()
    {
        if (picture is null || !pixelPrefab.IsAlive())
        {
            Game.Log.Warning($"PictureCubes on '{Name}': field '{(picture is null ? nameof(picture) : nameof(pixelPrefab))}' is not set; no cubes are made.");
            return;
        }

        _made.Clear();
        var offset = PixelGrid.Centred(picture.Width, picture.Height, pixelsSize.Y);
        PixelGrid.Build(Game, picture, Transform, offset, pixelPrefab, pixelsSize, Transform, _made);
        if (fitTrigger && _made.Count > 0 && TryGet<BoxCollider>(out var box))
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var half = pixelsSize * 0.5f;
            foreach (var cube in _made)
            {
                var at = cube.LocalPosition;
                min = Vector3.Min(min, at - half);
                max = Vector3.Max(max, at + half);
            }
            box.Center = (min + max) * 0.5f;
            box.Size = max - min;
        }
    }
}
