using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Rendering;

namespace Hookline.Level;

/// <summary>
/// Builds a pixel-art picture of cubes on start, from a picture chosen at random from the level's
/// <see cref="PixelsImages"/>: one clone of <see cref="pixelPrefab"/> (root objects) for every texel whose
/// alpha is above 0, placed as <see cref="PixelGrid"/> says around <see cref="SpownPos"/>, scaled to
/// <see cref="pixelsSize"/> and coloured with the texel. The cubes stay for the rest of the scene.
/// <para>
/// With no registry (none in the scene, or one left from a scene that has gone) or an empty one, the
/// drawer writes one warning naming itself and draws nothing.
/// </para>
/// </summary>
public class PixelDrawer : Behaviour
{
    /// <summary>The picture; replaced on start by one from the registry.</summary>
    public Texture? sprite;

    /// <summary>Anchor of the picture, read for every cube.</summary>
    public Transform SpownPos = null!;

    /// <summary>The cube template, with a <see cref="Pixel"/> and a mesh renderer.</summary>
    public Transform pixelPrefab = null!;

    /// <summary>Local scale of every cube; its y is also the distance between neighbouring cubes.</summary>
    public Vector3 pixelsSize;

    /// <summary>The shift of the picture: (0, −height / 2, −width / 2), in texel counts.</summary>
    [NonSerialized] private Vector3 offest;

    /// <summary>The shift of the picture last built.</summary>
    internal Vector3 Offest => offest;

    protected override void OnStart()
    {
        var registry = PixelsImages.Instance;
        if (!registry.IsAlive() || registry.texters.Length == 0)
        {
            Game.Log.Warning($"PixelDrawer on '{Name}': "
                + (registry.IsAlive() ? $"the picture registry on '{registry.Name}' holds no picture" : "there is no picture registry (PixelsImages) in the scene")
                + "; nothing is drawn.");
            return;
        }

        sprite = registry.GetRandomTexture();
        CreatePixels();
    }

    /// <summary>Builds the picture of <see cref="sprite"/>.</summary>
    public void CreatePixels()
    {
        if (sprite is null || !SpownPos.IsAlive() || !pixelPrefab.IsAlive())
        {
            Game.Log.Warning($"PixelDrawer on '{Name}': "
                + (sprite is null ? "no picture" : !SpownPos.IsAlive() ? "field 'SpownPos' is not set" : "field 'pixelPrefab' is not set")
                + "; nothing is drawn.");
            return;
        }

        offest = PixelGrid.Offset(sprite.Width, sprite.Height);
        PixelGrid.Build(Game, sprite, SpownPos, offest, pixelPrefab, pixelsSize, parent: null);
    }
}
