/*
 * Checks that PictureCubes refuses a picture with a side over 64 texels, whether too wide, too
 * tall or both: one error gives the picture, the object and the size, and no cube is made under
 * the holder.
 */
using Hookline.Engine;
using Hookline.Engine.Rendering;
using Hookline.Level;

namespace Hookline.Tests.Level;

public class PictureSizeTests
{
    [Theory]
    [InlineData(65, 1)]
    [InlineData(1, 10000)]
    [InlineData(1000, 1000)]
    public void A_picture_beyond_the_largest_side_is_refused_with_its_size_and_the_level_goes_on(int width, int height)
    {
        using var game = Headless.Create();
        var cube = game.CreateObject("Cube");
        cube.Add<Pixel>();
        var texture = new Texture(width, height, "textures/pixels/huge.png");
        texture.SetTexel(0, 0, new Color(1, 0, 0, 1));
        var holder = game.CreateObject("Start picture");
        holder.Active = false;
        var cubes = holder.Add<PictureCubes>();
        cubes.picture = texture;
        cubes.pixelPrefab = cube.Transform;
        holder.Active = true;
        // Three frames run but a single error is expected, so a refusal repeated each frame would
        // fail.
        game.RunFrames(3);

        Assert.Single(game.Log.ExpectError($"The picture 'textures/pixels/huge.png' on 'Start picture' is {width}×{height} texels; a picture of cubes may be at most 64×64"));
        Assert.Equal(0, holder.Transform.ChildCount);
    }
}
