using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Rendering;

namespace Hookline.Level;

/// <summary>
/// Where the cubes of a picture go. The picture stands in the world y–z plane: texture columns run along
/// +z and rows along +y, a spacing apart, texel (0, 0) (bottom left) lowest and nearest to the start of
/// the level. A drawn picture is shifted by half its texel counts (<see cref="Offset"/>, not half its
/// extent), so only a picture of spacing 1 is centred on its anchor, half a unit below and behind it; a
/// shattering picture made from a file is centred on its object (<see cref="Centred"/>).
/// </summary>
internal static class PixelGrid
{
    /// <summary>The largest side of a picture of cubes, in texels (see docs/CONTENT.md): 4,096 cubes at most; ours are 16 or 32.</summary>
    public const int MaxSide = 64;

    /// <summary>The shift of a <paramref name="width"/> × <paramref name="height"/> picture: (0, −height / 2, −width / 2).</summary>
    public static Vector3 Offset(int width, int height) => new(0f, height * -0.5f, width * -0.5f);

    /// <summary>The shift that puts the middle of the cubes' centres on the anchor.</summary>
    public static Vector3 Centred(int width, int height, float spacing) => new(0f, (height - 1) * spacing * -0.5f, (width - 1) * spacing * -0.5f);

    /// <summary>Position of texel (<paramref name="x"/>, <paramref name="y"/>) for an anchor at <paramref name="anchor"/>.</summary>
    public static Vector3 Place(Vector3 anchor, Vector3 offset, float spacing, int x, int y)
        => new(anchor.X + offset.X + 0f, anchor.Y + offset.Y + spacing * y, anchor.Z + offset.Z + spacing * x);

    /// <summary>
    /// One cube for every texel whose alpha is above 0, columns outermost: a clone of <paramref name="template"/>
    /// at its place (spacing: the y of <paramref name="size"/>) with the identity rotation, local scale
    /// <paramref name="size"/> and the texel's colour. <paramref name="anchor"/> is read again for every cube.
    /// Returns the number of cubes made.
    /// </summary>
    public static int Build(Game game, Texture texture, Transform anchor, Vector3 offset, Transform template, Vector3 size, Transform? parent, List<Transform>? made = null)
    {
        var width = texture.Width;
        var height = texture.Height;
        if (width > MaxSide || height > MaxSide)
        {
            // One cube a texel: 1000 × 1000 took minutes and 3.5 GB, 10,000 × 10,000 ran out of memory.
            game.Log.Error($"The picture '{texture.Name}' on '{(parent ?? anchor).Name}' is {width}×{height} texels; a picture of cubes may be at most {MaxSide}×{MaxSide}, so none is made.");
            return 0;
        }
        var spacing = size.Y;
        var count = 0;
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var c = texture.GetTexel(x, y);
                if (!(c.A > 0f))
                {
                    continue;
                }

                var cube = game.Clone(template, Place(anchor.Position, offset, spacing, x, y), Quaternion.Identity, parent);
                cube.LocalScale = size;
                cube.Get<Pixel>()?.SetPixel(c);
                made?.Add(cube);
                count++;
            }
        }

        return count;
    }
}
