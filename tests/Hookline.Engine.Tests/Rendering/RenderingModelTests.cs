/*
 * Checks what the engine prepares for drawing, without drawing it: materials, built-in meshes and
 * the RenderList made from a game's objects. Most tests set up a scene in a headless game, call
 * RenderList.Build and read the result: Batches for opaque meshes, Transparent for blended ones,
 * the chosen Camera, and MeshesInUse. A list shows the scene as it was at its last Build, so the
 * tests build again after each change. MeshesInUse covers more than what is drawn, since meshes of
 * inactive objects stay in it until the object is destroyed.
 */
using System.Numerics;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.Rendering;

public class RenderingModelTests
{
    [Fact]
    public void Colouring_one_renderers_material_leaves_the_asset_and_other_renderers_alone()
    {
        using var game = Headless.Create();
        game.Start();
        var shared = new Material("Block") { Color = Color.Gray };
        var template = game.CreateTemplate("Block");
        template.Add<MeshRenderer>().MaterialAsset = shared;
        var a = game.Clone(template).Get<MeshRenderer>()!;
        var b = game.Clone(template).Get<MeshRenderer>()!;

        // Material gives the renderer a copy of its own, while MaterialAsset, read from b below,
        // gives the shared asset without copying it.
        a.Material.Color = Color.Red;
        // The name "_Color" and the Color property reach the same value, so this replaces the red
        // set just before.
        a.Material.SetColor("_Color", Color.Green);
        // The copy is made once and kept; a new one per read would lose the colours already set.
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.Green, a.Material.GetColor(Material.ColorProperty));
        Assert.Equal(Color.Gray, shared.Color);
        Assert.Equal(Color.Gray, b.MaterialAsset!.Color);
        Assert.Same(shared, b.MaterialAsset);

        // A clone of a coloured object starts from the colour it saw, with its own instance again.
        var c = game.Clone(a.SceneObject).Get<MeshRenderer>()!;
        c.Material.Color = Color.Blue;
        Assert.Equal(Color.Green, a.Material.Color);
    }

    [Fact]
    public void A_materials_own_copy_keeps_every_property_of_its_source_and_changes_only_its_own()
    {
        var source = new Material("Rind") { Color = Color.Green };
        source.SetColor("_EmissionColor", Color.Red);
        var copy = new Material(source);

        Assert.Equal("Rind (Instance)", copy.Name);
        Assert.Equal(Color.Green, copy.GetColor(Material.ColorProperty));
        Assert.Equal(Color.Red, copy.GetColor("_EmissionColor"));
        Assert.True(copy.HasProperty("_EmissionColor"));
        Assert.True(copy.HasProperty(Material.ColorProperty));
        Assert.False(copy.HasProperty("_Missing"));
        // Reading a property the material lacks gives black instead of throwing, so only
        // HasProperty can tell a missing colour from a black one.
        Assert.Equal(Color.Black, copy.GetColor("_Missing"));

        // Three kinds of change, none of which may reach the source: replacing a copied property,
        // adding a new one, and setting the main colour.
        copy.SetColor("_EmissionColor", Color.Blue);
        copy.SetColor("_Rim", Color.White);
        copy.Color = Color.Gray;
        Assert.Equal(Color.Red, source.GetColor("_EmissionColor"));
        Assert.False(source.HasProperty("_Rim"));
        Assert.Equal(Color.Green, source.Color);
        copy.Name = "Mine";
        Assert.Equal("Mine", copy.Name);
        Assert.Equal("Rind", source.Name);
    }

    [Fact]
    public void A_picture_of_cloned_cubes_is_one_instanced_batch_with_a_colour_each()
    {
        using var game = Headless.Create();
        game.Start();
        var cube = game.CreateTemplate("Pixel");
        var cubeRenderer = cube.Add<MeshRenderer>();
        cubeRenderer.Mesh = BuiltinMeshes.Of(game).Cube;
        cubeRenderer.MaterialAsset = new Material("Pixel");
        var picture = game.CreateObject("Picture");
        for (var i = 0; i < 32 * 32; i++)
        {
            // The remainder gives the column and the integer division the row: i = 1023 lands at
            // (31, 31, 0).
            var pixel = game.Clone(cube, new Vector3(i % 32, i / 32, 0), Quaternion.Identity, picture.Transform);
            // Each pixel now has a material instance of its own, yet they must still share one
            // batch, with the colour carried per instance.
            pixel.Get<MeshRenderer>()!.Material.Color = new Color(i / 1024f, 0, 0);
        }
        // An alpha of 0.5 takes this cube out of the opaque batch and into Transparent.
        var ghost = game.Clone(cube);
        ghost.Get<MeshRenderer>()!.Material.Color = new Color(1, 1, 1, 0.5f);
        var hidden = game.Clone(cube);
        hidden.Active = false;
        var ball = game.CreateObject("Ball");
        ball.Add<MeshRenderer>().Mesh = BuiltinMeshes.Of(game).Sphere;

        var list = new RenderList();
        list.Build(game);
        // One batch for the cubes and one for the sphere; the half-transparent and the hidden cube
        // add none.
        Assert.Equal(2, list.Batches.Count);
        var pixels = list.Batches.Single(b => b.Mesh == BuiltinMeshes.Of(game).Cube);
        // Exactly the 32 * 32 pixels, so the template they were cloned from is not drawn either.
        Assert.Equal(1024, pixels.Count);
        // Colors and Worlds run in parallel, in the order the clones were made, so index 1023 is
        // the last pixel in both.
        Assert.Equal(new Color(1023 / 1024f, 0, 0), pixels.Colors[1023]);
        Assert.Equal(new Vector3(31, 31, 0), pixels.Worlds[1023].Translation);
        Assert.Single(list.Transparent);
        // The hidden cube is not drawn, but its mesh stays in use (on the GPU).
        Assert.Contains(BuiltinMeshes.Of(game).Cube, list.MeshesInUse);
    }

    [Fact]
    public void A_destroyed_objects_run_time_mesh_is_no_longer_in_use()
    {
        using var game = Headless.Create();
        game.Start();
        var piece = game.CreateObject("Piece");
        // A clone, so that no other renderer or built-in set refers to this mesh and only the
        // piece keeps it in use.
        var mesh = BuiltinMeshes.Of(game).Cube.Clone();
        piece.Add<MeshRenderer>().Mesh = mesh;
        var list = new RenderList();
        list.Build(game);
        Assert.Contains(mesh, list.MeshesInUse);
        piece.Active = false;
        list.Build(game);
        Assert.Contains(mesh, list.MeshesInUse);
        game.Destroy(piece);
        // The mesh is gone at the next Build, with no frame run in between.
        list.Build(game);
        Assert.DoesNotContain(mesh, list.MeshesInUse);
    }

    [Fact]
    public void The_render_list_sees_through_the_camera_main_would_pick()
    {
        using var game = Headless.Create();
        game.Start();
        // Created first but not marked, so order alone would pick this camera; IsMain has to win
        // over it.
        var first = game.CreateObject("First").Add<Camera>();
        var tagged = game.CreateObject("Marked");
        var main = tagged.Add<Camera>();
        main.IsMain = true;
        var list = new RenderList();
        list.Build(game);
        Assert.Same(main, list.Camera);
        Assert.Same(Camera.Main(game), list.Camera);
        // A marked camera on an inactive object is passed over, which leaves the unmarked one.
        tagged.Active = false;
        list.Build(game);
        Assert.Same(first, list.Camera);
    }

    [Fact]
    public void Interpolating_bodies_and_their_children_are_drawn_between_their_last_two_steps()
    {
        using var game = Headless.Create();
        game.Start();
        var ball = game.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 10, 0);
        ball.Add<MeshRenderer>().Mesh = BuiltinMeshes.Of(game).Sphere;
        ball.Add<SphereCollider>();
        var body = ball.Add<Body>();
        body.Interpolate = true;
        // The marker has no body, so it can only be drawn in the right place if it follows its
        // parent's interpolated pose instead of the stepped one.
        var marker = game.CreateObject("Marker", ball.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 1, 0);
        marker.Add<MeshRenderer>().Mesh = BuiltinMeshes.Of(game).Cube;
        game.RunFrames(30);

        var list = new RenderList();
        foreach (var alpha in new[] { 0f, 0.5f, 1f })
        {
            list.Build(game, alpha);
            var expected = body.GetInterpolatedPose(alpha).Position;
            Assert.Equal(expected, Drawn(list, BuiltinMeshes.Of(game).Sphere));
            // The child's place is worked out through its parent's transform, so rounding is
            // allowed for here, while the ball itself has to match exactly.
            Assert.Equal(expected + Vector3.UnitY, Drawn(list, BuiltinMeshes.Of(game).Cube), new Vector3Tolerance(1e-4f));
        }
        // Without this check, a body whose last two poses were equal would pass the loop above.
        list.Build(game, 0f);
        var before = Drawn(list, BuiltinMeshes.Of(game).Sphere);
        list.Build(game, 1f);
        Assert.True(Drawn(list, BuiltinMeshes.Of(game).Sphere).Y < before.Y); // falling
    }

    /// <summary>
    /// Looks at the first instance only, which is enough where the scene holds one object per mesh;
    /// Single throws if there is no batch for the mesh or more than one.
    /// </summary>
    private static Vector3 Drawn(RenderList list, Hookline.Engine.Geometry.Mesh mesh) => list.Batches.Single(b => b.Mesh == mesh).Worlds[0].Translation;

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Built_in_meshes_are_shared_per_game_and_unknown_names_are_refused()
    {
        using var a = Headless.Create();
        using var b = Headless.Create();
        Assert.Same(BuiltinMeshes.Of(a).Get("cube"), BuiltinMeshes.Of(a).Cube);
        Assert.NotSame(BuiltinMeshes.Of(a).Cube, BuiltinMeshes.Of(b).Cube);
        var e = Assert.Throws<ArgumentException>(() => BuiltinMeshes.Of(a).Get("Torus"));
        Assert.Contains("'Torus'", e.Message);
    }

    [Fact]
    public void A_sprite_is_a_tinted_unlit_blended_quad_of_its_size_cut_from_its_texture()
    {
        using var game = Headless.Create();
        game.Start();
        var sheet = new Texture(64, 32, "sheet");
        var whole = game.CreateObject("Whole");
        whole.Transform.Position = new Vector3(0, 0, 5);
        var wholeSprite = whole.Add<SpriteRenderer>();
        wholeSprite.Sprite = new Sprite(sheet, new Vector4(0, 0, 64, 32));
        wholeSprite.Size = new Vector2(4, 2);
        wholeSprite.Color = Color.Red;
        var part = game.CreateObject("Part").Add<SpriteRenderer>();
        part.Sprite = new Sprite(sheet, new Vector4(16, 8, 32, 16), "middle");
        var hidden = game.CreateObject("Hidden").Add<SpriteRenderer>();
        hidden.Sprite = part.Sprite;
        hidden.SceneObject.Active = false;

        var list = new RenderList();
        list.Build(game);

        // Sprites are blended even when their colour is fully opaque, so none of them makes a
        // batch.
        Assert.Empty(list.Batches);
        Assert.Equal(2, list.Transparent.Count);
        var w = list.Transparent.Single(i => i.Color == Color.Red);
        Assert.Same(BuiltinMeshes.Of(game).Quad, w.Mesh);
        Assert.Same(sheet, w.Texture);
        Assert.True(w.Unlit);
        // The quad's corner (0.5, 0.5) times the size (4, 2) gives (2, 1), and the object's
        // position adds z = 5.
        Assert.Equal(new Vector3(2, 1, 5), Vector3.Transform(new Vector3(0.5f, 0.5f, 0), w.World));
        var p = list.Transparent.Single(i => i.Color == Color.White).Mesh;
        // The rectangle is x, y, width and height in pixels: 16 / 64 and 8 / 32 give 0.25, (16 +
        // 32) / 64 and (8 + 16) / 32 give 0.75.
        Assert.Equal([new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.75f, 0.75f), new(0.25f, 0.75f)], p.Uv);
        Assert.Contains(hidden.QuadMesh()!, list.MeshesInUse); // kept on the GPU while it lives
    }
}
