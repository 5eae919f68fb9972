/*
 * Tests that valid content arrives in the running game as written, and what happens to values that
 * are well formed but refused later. Each test writes its scene and assets into a temporary
 * folder, starts a headless game on them and compares the live objects with the file. Faults found
 * while reading make a load fail, whereas a value refused by a component, or a collider too large
 * for the simulation, shows up in the game's log while the rest of the scene plays on. The tests
 * in the second half depend on that difference: their scenes load without errors first.
 */
using System.Numerics;
using Hookline.Engine.Physics;
using Hookline.Engine.UI;

namespace Hookline.Engine.Tests.Content;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    private void WriteAssets()
    {
        // The two rows differ in colour, red on top and blue below, so a texture loaded upside
        // down is caught.
        _content.WriteBytes("textures/checker.png", ContentFixture.Png(4, 2, (x, y) => y == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255)));
        _content.WriteBytes("sounds/beep.wav", ContentFixture.Wav([0, 1000, -1000, 32767]));
        // Uses the checker texture as well, so the test can check that a material and a component
        // naming the same file get the same texture object.
        _content.Write("materials/red.json", """{ "color": "#ff0000", "texture": "textures/checker.png", "colors": { "_Rim": [0, 1, 0] } }""");
        _content.Write("meshes/tri.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
        _content.Write("data/palette.json", """{ "type": "Palette", "fields": { "title": "warm", "colors": ["#ff8000", [0, 0, 0, 0.5]] } }""");
        // No "type" here, unlike the palette: the type has to come from the field that refers to
        // the file. "lives" is left out so that its default can be checked.
        _content.Write("data/tuning.json", """{ "fields": { "speed": 2.5 } }""");
        // The comma after the components array is deliberate, as templates must accept trailing
        // commas just as scenes do.
        _content.Write("templates/Hook.json", """
            {
              "name": "Hook",
              "components": [ { "type": "Body", "fields": { "Mass": 0.1, "UseGravity": false } } ],
            }
            """);
    }

    [Fact]
    public void Every_field_kind_written_in_a_file_reaches_the_component()
    {
        WriteAssets();
        // One component takes a value of every kind, and a second object gives it something to
        // refer to. The value of "big" is 2^53 + 1, which a double can't hold, so reading it
        // through a double would give 9007199254740992. The layer is written once by name and once
        // by number.
        _content.Write("scenes/All.json", """
            // Comments and trailing commas are allowed.
            {
              "name": "All",
              "objects": [
                { "name": "Target", "id": "target", "tag": "ball", "layer": "Player",
                  "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                  "components": [ { "type": "Body", "id": "body", "fields": { "Mass": 3 } }, { "type": "AudioSource" }, { "type": "CallReceiver" } ] },
                { "name": "Holder", "layer": 8, "active": true,
                  "components": [ { "type": "AllKinds", "fields": {
                    "count": 7, "big": 9007199254740993, "small": 255, "ratio": 0.25, "precise": 0.1, "flag": true,
                    "text": "hello", "mood": "Angry", "sides": "Left, Top",
                    "v2": [1, 2], "v3": { "x": 1, "z": 3 }, "v4": [1, 2, 3, 4], "turn": [0, 90, 0],
                    "tint": "#80ff0040", "numbers": [1, 2, 3], "names": ["a", "b"],
                    "point": { "label": "p", "at": [0, 1, 0], "next": { "label": "q" } },
                    "route": [ { "label": "r1" }, { "label": "r2", "at": [5, 5, 5] } ],
                    "track": { "source": "Target", "points": [ { "label": "t" } ] },
                    "other": "Target", "body": "#body", "place": "#target",
                    "template": { "template": "templates/Hook.json" }, "templateBody": { "template": "templates/Hook.json" },
                    "texture": "textures/checker.png", "sprite": "textures/checker.png",
                    "spriteRect": { "texture": "textures/checker.png", "rect": [1, 0, 2, 1] },
                    "clip": "sounds/beep.wav", "material": "materials/red.json", "inlineMaterial": { "color": [0, 0, 1] },
                    "builtInMesh": "cube", "objMesh": "meshes/tri.obj",
                    "palette": "data/palette.json", "tuning": "data/tuning.json",
                    "bodies": ["Target", "#body"], "clickHandler": "Target",
                    "m_Secret": 5,
                  } } ] },
              ],
            }
            """);
        using var game = _content.Start("scenes/All.json");

        var target = game.Find("Target")!;
        Assert.Equal("ball", target.Tag);
        Assert.Equal(8, target.Layer);
        Assert.Equal(new Vector3(1, 2, 3), target.Transform.LocalPosition);
        // Compared to 3 decimals, as the angle is stored as a rotation and converted back.
        Assert.Equal(90f, target.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2), target.Transform.LocalScale);
        var body = target.Get<Body>()!;
        Assert.Equal(3f, body.Mass);

        var k = game.FindFirst<AllKinds>()!;
        Assert.Equal(7, k.count);
        // The value was already 7 when the component awoke, so fields are filled in before that
        // call and not after it.
        Assert.Equal(7, k.CountSeenOnAwake);
        Assert.Equal(9007199254740993L, k.big);
        Assert.Equal(255, k.small);
        Assert.Equal(0.25f, k.ratio);
        Assert.Equal(0.1, k.precise);
        Assert.True(k.flag);
        Assert.Equal("hello", k.text);
        Assert.Equal(Mood.Angry, k.mood);
        Assert.Equal(Sides.Left | Sides.Top, k.sides);
        Assert.Equal(new Vector2(1, 2), k.v2);
        // The file gives just x and z; a missing component of a vector written by name is 0.
        Assert.Equal(new Vector3(1, 0, 3), k.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), k.v4);
        Assert.Equal(90f, Euler.ToEuler(k.turn).Y, 3);
        // Eight hex digits are read as red, green, blue and then alpha, so 40 at the end is the
        // alpha.
        Assert.Equal(Color.FromBytes(0x80, 0xff, 0x00, 0x40), k.tint);
        Assert.Equal([1, 2, 3], k.numbers);
        Assert.Equal(["a", "b"], k.names);
        Assert.Equal("p", k.point!.label);
        Assert.Equal(new Vector3(0, 1, 0), k.point.at);
        Assert.Equal("q", k.point.next!.label);
        Assert.Equal(["r1", "r2"], k.route.Select(r => r.label));
        Assert.Equal("unnamed", new Waypoint().label);
        // The file names an object, but the field wants a component, so the reference resolves to
        // the one of the right type on it.
        Assert.Same(target.Get<Engine.Audio.AudioSource>(), k.track!.source);
        Assert.Equal("t", k.track.points[0].label);
        Assert.Same(target, k.other);
        Assert.Same(body, k.body);
        // An id may stand on an object or on a component. Here "#target" names the object and the
        // field receives its Transform, while "#body" above names the component itself.
        Assert.Same(target.Transform, k.place);
        Assert.True(k.template!.IsTemplate);
        // Both fields name the same file and must share one template, so a change made through one
        // is seen through the other.
        Assert.Same(k.template.Get<Body>(), k.templateBody);
        Assert.Equal(0.1f, k.templateBody!.Mass);
        Assert.Equal((4, 2), (k.texture!.Width, k.texture.Height));
        Assert.Equal(Color.Red, k.texture.GetTexel(0, 1)); // the PNG's top row is y = 1 from the bottom
        // Texture, sprite and material all name the same PNG. It must be loaded once and shared,
        // not copied for each use.
        Assert.Same(k.texture, k.sprite!.Texture);
        Assert.Equal(new Vector4(1, 0, 2, 1), k.spriteRect!.Rect);
        Assert.Equal([0, 1000, -1000, 32767], k.clip!.Samples);
        Assert.Equal(Color.Red, k.material!.Color);
        Assert.Same(k.texture, k.material.Texture);
        Assert.Equal(Color.Green, k.material.GetColor("_Rim"));
        Assert.Equal(Color.Blue, k.inlineMaterial!.Color);
        // The built-in mesh is only checked for having triangles, so its exact tessellation may
        // change.
        Assert.True(k.builtInMesh!.TriangleCount > 0);
        Assert.Equal(1, k.objMesh!.TriangleCount);
        Assert.Equal("warm", k.palette!.title);
        Assert.Equal("data/palette.json", k.palette.AssetPath);
        Assert.Equal(new Color(0, 0, 0, 0.5f), k.palette.colors[1]);
        Assert.Equal(2.5f, k.tuning!.speed);
        Assert.Equal(3, k.tuning.lives);
        // The list mixes an object name and a component id that lead to the same body, so both
        // entries are equal.
        Assert.Equal([body, body], k.bodies);
        Assert.Same(target.Get<CallReceiver>(), k.clickHandler);
        // This field isn't mentioned in the scene, so the default from the class must survive the
        // filling in.
        Assert.Equal(42f, k.untouched);
        // Written in the file as "m_Secret" and read back through another member, which shows that
        // the stored field itself was set.
        Assert.Equal(5, k.Secret);
    }

    [Fact]
    public void Protected_and_private_base_fields_and_engine_properties_are_set_by_name()
    {
        _content.Write("templates/Hook.json", """{ "name": "Hook", "components": [ { "type": "Body" } ] }""");
        // "ball" refers to the object that holds the component, and "rope" to a child listed
        // further down, so references must be resolved after the objects have been made. The rope
        // is also inactive, which must not hide it from the lookup.
        _content.Write("scenes/Swing.json", """
            { "objects": [
              { "name": "Ball", "components": [
                  { "type": "Body", "fields": { "Mass": 2, "Locks": "PositionX, Rotation" } },
                  { "type": "BoxCollider", "fields": { "Size": [1, 2, 3], "IsTrigger": true } },
                  { "type": "ProbeSwing", "fields": { "ball": "Ball", "rope": "Ball/Rope", "limitVelocity": 12.5, "Zoffest": 0.5,
                                                      "connectedBodyPrefab": { "template": "templates/Hook.json" } } } ],
                "children": [ { "name": "Rope", "active": false } ] },
              { "name": "Canvas", "components": [ { "type": "Image", "fields": { "Color": [1, 0, 0, 0.5], "FillAmount": 0.5 } } ] }
            ] }
            """);
        using var game = _content.Start("scenes/Swing.json");

        var ball = game.Find("Ball")!;
        var swing = ball.Get<ProbeSwing>()!;
        // The fields aren't public, so the values are read through members that the probe
        // component exposes.
        Assert.Same(ball.Get<Body>(), swing.SwingingBody);
        Assert.Equal("Rope", swing.RopeShown!.Name);
        Assert.False(swing.RopeShown.SceneObject.Active);
        Assert.Equal(12.5f, swing.SpeedCap);
        Assert.Equal(0.5f, swing.ZOffset);
        Assert.True(swing.HookTemplate!.SceneObject.IsTemplate);
        Assert.Equal(BodyLocks.PositionX | BodyLocks.Rotation, ball.Get<Body>()!.Locks);
        Assert.Equal(new Vector3(1, 2, 3), ball.Get<BoxCollider>()!.Size);
        Assert.True(ball.Get<BoxCollider>()!.IsTrigger);
        var image = game.Find("Canvas")!.Get<Image>()!;
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        Assert.Equal(0.5f, image.FillAmount);
        // The scene gives no name of its own, so it takes the file name without its extension.
        Assert.Equal("Swing", game.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_broken_scene_keeps_its_build_index_and_loads_as_an_empty_scene_that_logs_why()
    {
        _content.Write("scenes/A.json", """{ "objects": [ { "name": "A" } ] }""");
        // "nope" isn't a tag of the project file. Only this scene is broken, so the ones before
        // and after it must stay usable.
        _content.Write("scenes/B.json", """{ "objects": [ { "name": "B", "tag": "nope" } ] }""");
        _content.Write("scenes/C.json", """{ "name": "Third", "objects": [ { "name": "C" } ] }""");
        _content.Write("build.json", """{ "scenes": ["scenes/A.json", "scenes/B.json", "scenes/C.json"] }""");
        var build = _content.Loader().LoadBuild();

        // The failed scene still holds place 1. If it were dropped, "Third" would move from index
        // 2 to 1 and loads by number would open the wrong scene.
        Assert.Equal(["A", "B", "Third"], build.Scenes.Select(s => s.Name));
        Assert.Equal(["scenes/B.json"], build.FailedScenes);
        using var game = Headless.Create();
        game.Scenes.SetBuildList(build.Scenes);
        game.Start(1);
        Assert.Equal(0, game.Scenes.ActiveScene.RootCount);
        Assert.Contains(game.Log.ExpectError("scenes/B.json: object 'B', field 'tag'"), e => e.Message.StartsWith("scenes/B.json", StringComparison.Ordinal));
        game.Scenes.Load("Third");
        game.RunFrame();
        Assert.NotNull(game.Find("C"));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    public void A_value_the_component_refuses_is_reported_once_and_the_rest_of_the_scene_is_built(string mass)
    {
        // "UseGravity" comes after the refused mass in the same component, and "After" comes after
        // the whole object, so both levels of carrying on can be checked.
        _content.Write("scenes/S.json", $$"""
            { "objects": [
              { "name": "Heavy", "components": [ { "type": "Body", "fields": { "Mass": {{mass}}, "UseGravity": false } }, { "type": "SphereCollider" } ] },
              { "name": "After", "components": [ { "type": "AllKinds", "fields": { "count": 3 } } ] } ] }
            """);
        // Start fails the test on any content error, so passing it shows that these masses are
        // refused by the component and not by the loader.
        using var game = _content.Start("scenes/S.json");
        game.RunFrames(5);

        // Five frames have run by now, so a single entry also shows that the message isn't
        // repeated each frame.
        var error = Assert.Single(game.Log.ExpectError("Body.Mass"));
        Assert.StartsWith("scenes/S.json: object 'Heavy', Body.Mass: the value is refused (Mass of the rigid body on 'Heavy' must be positive and finite.)", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", error.Message, StringComparison.Ordinal);
        var body = game.Find("Heavy")!.Get<Engine.Physics.Body>()!;
        // A refused value leaves the component's default, which is 1 for the mass.
        Assert.Equal(1f, body.Mass);
        Assert.False(body.UseGravity); // the fields after the refused one are set too
        Assert.Equal(3, game.Find("After")!.Get<AllKinds>()!.count);
    }

    /// <summary>
    /// The first row quotes 1.401E-45 because that is the float nearest to 1e-45. The bounds are in
    /// the expected words, so changing them in the engine means changing these rows too. The
    /// negative height shows that size is limited in both directions.
    /// </summary>
    public static TheoryData<string, string, string> Unholdable => new()
    {
        // components of the object "Odd", the field named, words of the refusal
        { """{ "type": "Body", "fields": { "Mass": 1e-45 } }, { "type": "SphereCollider" }""", "Body.Mass", "must be between 0.0001 and 1000000 kg (not 1.401E-45)" },
        { """{ "type": "Body", "fields": { "Mass": 1e-44, "UseGravity": false } }""", "Body.Mass", "must be between" }, // a hook: no collider
        { """{ "type": "Body", "fields": { "Mass": 1e9 } }, { "type": "BoxCollider" }""", "Body.Mass", "must be between" },
        { """{ "type": "Body" }, { "type": "SphereCollider", "fields": { "Radius": 1e15 } }""", "SphereCollider.Radius", "must be within ±100000 (not 1E+15)" },
        { """{ "type": "CapsuleCollider", "fields": { "Height": -2e5 } }""", "CapsuleCollider.Height", "must be within ±100000" },
        { """{ "type": "Body" }, { "type": "BoxCollider", "fields": { "Size": [1, 1e15, 1] } }""", "BoxCollider.Size", "must be within ±100000" },
    };

    /// <summary>
    /// Masses and sizes the simulation cannot hold (an inertia that rounds to zero and cannot be inverted, a shape
    /// that fails every step) used to throw from the physics step, every frame: refused when the scene is built,
    /// naming file, object and field, and the game plays on. (--check builds each scene so, and says the same.)
    /// </summary>
    [Theory]
    [MemberData(nameof(Unholdable))]
    public void A_mass_or_size_the_physics_cannot_hold_is_refused_by_name_and_the_game_plays_on(string components, string field, string words)
    {
        // The floor's top is at -2 + 0.5 = -1.5, below "Odd" at the origin, so the simulation has
        // something else to work with while it runs.
        _content.Write("scenes/S.json", $$"""
            { "objects": [
              { "name": "Floor", "position": [0, -2, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [20, 1, 20] } } ] },
              { "name": "Odd", "components": [ {{components}} ] },
              { "name": "After", "components": [ { "type": "AllKinds", "fields": { "count": 3 } } ] } ] }
            """);
        using var game = _content.Start("scenes/S.json");
        game.RunFrames(30);

        // Single covers both the build and the 30 frames after it, so the refused value must not
        // cause a second message for that field later on.
        var error = Assert.Single(game.Log.ExpectError(field));
        Assert.StartsWith($"scenes/S.json: object 'Odd', {field}: the value is refused (", error.Message, StringComparison.Ordinal);
        Assert.Contains(words, error.Message, StringComparison.Ordinal);
        Assert.Equal(3, game.Find("After")!.Get<AllKinds>()!.count);
    }

    [Fact]
    public void A_scale_and_a_size_each_in_bounds_whose_product_is_not_leave_that_collider_out_by_name()
    {
        // Scale and size are 1000 each, well inside their own limit of 100000, but 1000 × 1000 =
        // 1000000 is ten times over it. Neither value can be refused by itself, so the check has
        // to be made on the product.
        _content.Write("scenes/S.json", """
            { "objects": [
              { "name": "Huge", "scale": 1000, "components": [ { "type": "BoxCollider", "fields": { "Size": [1000, 1, 1] } } ] },
              { "name": "Ball", "position": [0, 5, 0], "components": [ { "type": "Body" }, { "type": "SphereCollider" } ] } ] }
            """);
        using var game = _content.Start("scenes/S.json");
        game.RunFrames(30);

        // The message starts with "Physics:" and names no file, unlike the refusals above, as it
        // concerns the finished collider and not one value of the scene.
        Assert.Single(game.Log.ExpectError("Physics: BoxCollider on 'Huge' is 1E+06 across, beyond the 100000 the simulation holds; it is left out."));
        // The ball starts at y = 5 and must have fallen, which proves that physics steps go on
        // without the collider that was left out.
        Assert.True(game.Find("Ball")!.Transform.Position.Y < 5f, "the rest of the world stopped");
    }
}
