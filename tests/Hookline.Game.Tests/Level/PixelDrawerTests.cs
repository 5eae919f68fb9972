/*
 * Checks how PixelDrawer turns a texture from a PixelsImages registry into loose cubes, and that
 * it only warns when it has no picture. Draw builds a headless game with the registry first, then
 * the anchor, the cube template and the drawer, and runs one frame so that the cubes exist when it
 * returns. The tests then read them back through Cubes and compare place, size, colour and
 * material. The game Draw returns belongs to the caller, which disposes it.
 */
using System.Numerics;
using Hookline.Engine;
using Hookline.Engine.Logging;
using Hookline.Engine.Rendering;
using Hookline.Level;
using Hookline.Tests.AppCore;

namespace Hookline.Tests.Level;

public class PixelDrawerTests
{

    private static Texture Opaque(int width, int height)
    {
        var t = new Texture(width, height, $"{width}x{height}");
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Each texel gets its own colour, so a cube painted from the wrong one shows up:
                // texel (3, 1) is (0.75, 0.25, 0.5).
                t.SetTexel(x, y, new Color(x / 4f, y / 4f, 0.5f));
            }
        }
        return t;
    }

    /// <summary>
    /// The exact cube counts in the tests rely on the template itself not being found by Cubes.
    /// </summary>
    private static SceneObject PixelTemplate(Game game)
    {
        var template = game.CreateTemplate("Pixel");
        template.Add<Pixel>();
        template.Add<MeshRenderer>().MaterialAsset = new Material("pixel");
        return template;
    }

    /// <summary>A registry holding <paramref name="textures"/> and a drawer anchored at <paramref name="anchor"/>, started.</summary>
    private static (Game Game, PixelDrawer Drawer) Draw(Texture[] textures, Vector3 anchor, Vector3 size, bool registry = true)
    {
        var game = Headless.Create();
        if (registry)
        {
            Build.Object<PixelsImages>(game, "Pictures", r => r.texters = textures);
        }
        var spawn = game.CreateObject("Spawn").Transform;
        spawn.Position = anchor;
        var template = PixelTemplate(game);
        var drawer = Build.Object<PixelDrawer>(game, "Drawer", d =>
        {
            d.SpownPos = spawn;
            d.pixelPrefab = template.Transform;
            d.pixelsSize = size;
        });
        game.RunFrame();
        return (game, drawer);
    }

    private static Pixel[] Cubes(Game game) => game.FindAll<Pixel>();

    /// <summary>
    /// Each row is width, height, anchor, size and the expected places. With s the y of the size,
    /// texel (x, y) lands at the anchor plus (0, y·s − height/2, x·s − width/2). In the first row
    /// texel (3, 1) gives y = 5 + 0.5 − 1 = 4.5 and z = 1.5 − 2 = −0.5.
    /// </summary>
    public static TheoryData<int, int, Vector3, Vector3, Vector3[]> Pictures => new()
    {
        // 4 × 2 at (10, 5, 0), cubes 0.5: shifted by (0, −1, −2) in texel counts; columns are the outer loop.
        { 4, 2, new Vector3(10, 5, 0), new Vector3(0.5f),
          [new(10, 4, -2), new(10, 4.5f, -2), new(10, 4, -1.5f), new(10, 4.5f, -1.5f),
           new(10, 4, -1), new(10, 4.5f, -1), new(10, 4, -0.5f), new(10, 4.5f, -0.5f)] },
        { 1, 1, Vector3.Zero, new Vector3(0.3f, 0.7f, 2f), [new(0, -0.5f, -0.5f)] },
        // The y of the size is the spacing along both axes; a 3-wide picture's halves are floats.
        { 3, 2, Vector3.Zero, new Vector3(1, 2, 1),
          [new(0, -1, -1.5f), new(0, 1, -1.5f), new(0, -1, 0.5f), new(0, 1, 0.5f), new(0, -1, 2.5f), new(0, 1, 2.5f)] },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_cube_stands_for_every_texel_shifted_by_half_the_texel_counts(int width, int height, Vector3 anchor, Vector3 size, Vector3[] expected)
    {
        var texture = Opaque(width, height);
        var (game, drawer) = Draw([texture], anchor, size);
        using var _ = game;

        var cubes = Cubes(game);
        Assert.Same(texture, drawer.sprite);
        Assert.Equal(new Vector3(0, height * -0.5f, width * -0.5f), drawer.Offest);
        Assert.Equal(expected, cubes.Select(c => c.Transform.Position));
        Assert.All(cubes, c =>
        {
            Assert.Null(c.Transform.Parent);
            Assert.Equal(size, c.Transform.LocalScale);
            Assert.Equal(Quaternion.Identity, c.Transform.Rotation);
        });
        // The last cube is the top right texel's, in that texel's colour, on a material of its own.
        var last = cubes[^1].Get<MeshRenderer>()!;
        Assert.Equal(texture.GetTexel(width - 1, height - 1), last.Material.Color);
        // As many distinct materials as cubes: with a shared one, painting a cube would repaint
        // the others.
        Assert.Equal(cubes.Length, cubes.Select(c => c.Get<MeshRenderer>()!.Material).Distinct().Count());
    }

    [Fact]
    public void Only_a_texel_with_no_alpha_at_all_is_left_out()
    {
        var texture = new Texture(3, 1);
        texture.SetTexel(0, 0, new Color(1, 0, 0, 0f));
        texture.SetTexel(1, 0, new Color(0, 1, 0, 0.01f));
        texture.SetTexel(2, 0, new Color(0, 0, 1, 1f));

        using var game = Draw([texture], Vector3.Zero, Vector3.One).Game;

        var cubes = Cubes(game);
        Assert.Equal(2, cubes.Length);
        // The first cube has the colour of texel 1, so texel 0 was the one skipped, and an alpha
        // of 0.01 is kept as it is.
        Assert.Equal(new Color(0, 1, 0, 0.01f), cubes[0].Get<MeshRenderer>()!.Material.Color);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("empty")]
    [InlineData("gone")] // a registry from a scene that has since gone
    public void A_drawer_without_pictures_warns_once_naming_itself_and_draws_nothing(string registry)
    {
        // The old game and its registry are gone before the drawer's game is made; a drawer still
        // holding on to that registry would draw its 2 × 2 picture.
        if (registry == "gone")
        {
            using var old = Headless.Create();
            var stale = Build.Object<PixelsImages>(old, "Old pictures", r => r.texters = [Opaque(2, 2)]);
            old.Destroy(stale.SceneObject);
        }

        // Only "empty" builds a registry, one with no textures. For the other two the texture
        // passed here is never registered.
        using var game = Draw(registry == "empty" ? [] : [Opaque(2, 2)], Vector3.Zero, Vector3.One, registry: registry == "empty").Game;
        game.RunFrames(3);

        Assert.Empty(Cubes(game));
        var warning = Assert.Single(Build.Lines(game, LogLevel.Warning));
        Assert.Contains("PixelDrawer on 'Drawer'", warning, StringComparison.Ordinal);
    }
}
