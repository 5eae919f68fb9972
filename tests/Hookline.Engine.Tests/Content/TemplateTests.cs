/*
 * Checks what the content loader builds from template files: placed copies, nested templates,
 * bound buttons and template objects held in fields. The constructor writes the Cube and Row
 * templates, and each test writes its own scene file before starting a game from it, then reads
 * the live objects. Row places Cube twice, so nesting and overrides at two levels can be told
 * apart by the count on each copy. The last two tests create a loader explicitly, because they
 * compare what one loader hands out to two games, or to a field and a direct call.
 */
using System.Numerics;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    private readonly ContentFixture _content = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so both templates are written afresh
    /// into that test's own fixture. Cube's root refers to its own child as "Cube/Face", which
    /// gives the tests a reference that has to follow each copy.
    /// </summary>
    public TemplateTests()
    {
        _content.Write("templates/Cube.json", """
            { "name": "Cube", "tag": "obstacle", "position": [0, 0, 5],
              "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 1, 1] } }, { "type": "AllKinds", "fields": { "count": 1, "other": "Cube/Face" } } ],
              "children": [ { "name": "Face", "components": [ { "type": "BoxCollider" } ] } ] }
            """);
        // A template placing another template, with an override of the inner one's fields.
        _content.Write("templates/Row.json", """
            { "name": "Row",
              "children": [
                { "template": "templates/Cube.json", "name": "Left", "position": [-1, 0, 0], "overrides": { "AllKinds": { "fields": { "count": 2 } } } },
                { "template": "templates/Cube.json", "name": "Right", "position": [1, 0, 0] } ] }
            """);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_placement_keeps_the_template_and_applies_its_overrides_to_that_copy_only()
    {
        _content.Write("scenes/S.json", """
            { "objects": [
              { "template": "templates/Cube.json", "name": "Big", "position": [0, 1, 0],
                "overrides": {
                  "AllKinds": { "fields": { "count": 9, "body": "Free", "place": "Big/Face" } },
                  "Face/BoxCollider": { "fields": { "Size": [2, 2, 2] }, "enabled": false } },
                "components": [ { "type": "Body", "fields": { "Mass": 4 } } ] },
              { "template": "templates/Cube.json" },
              { "name": "Free", "components": [ { "type": "Body" } ] }
            ] }
            """);
        using var game = _content.Start("scenes/S.json");

        // The second placement gives no name, so it is found under the template's own name,
        // "Cube".
        var big = game.Find("Big")!;
        var plain = game.Find("Cube")!;
        var bigKinds = big.Get<AllKinds>()!;
        Assert.Equal(9, bigKinds.count);
        Assert.Equal(1, plain.Get<AllKinds>()!.count);
        Assert.Same(game.Find("Free")!.Get<Body>(), bigKinds.body);
        // The override writes the path as "Big/Face", using the placed name of the root rather
        // than the template's "Cube".
        Assert.Same(big.Transform.GetChild(0), bigKinds.place);
        // The template's own reference to its child points at this copy's child.
        Assert.Same(big.Transform.GetChild(0).SceneObject, bigKinds.other);
        // An override key is either a component type on the root, such as "AllKinds", or a child
        // path ending in a type, such as "Face/BoxCollider".
        var bigFace = big.Transform.GetChild(0).Get<BoxCollider>()!;
        Assert.Equal(new Vector3(2), bigFace.Size);
        Assert.False(bigFace.Enabled);
        // The template gives Face's collider no Size, so one is the component's own default; the
        // override of 2 on Big must not have reached it.
        Assert.Equal(Vector3.One, plain.Transform.GetChild(0).Get<BoxCollider>()!.Size);
        Assert.Equal("obstacle", big.Tag);
        Assert.Equal(new Vector3(0, 1, 0), big.Transform.LocalPosition);
        // A placement without a position keeps the template's. Where one is given it replaces the
        // template's and is not added to it: Big is at (0, 1, 0), not (0, 1, 5).
        Assert.Equal(new Vector3(0, 0, 5), plain.Transform.LocalPosition);
        Assert.Equal(4f, big.Get<Body>()!.Mass);
        // The Body was listed in Big's placement and is added to that copy alone.
        Assert.Null(plain.Get<Body>());
    }

    [Fact]
    public void Nested_templates_build_and_clone_with_their_inner_overrides()
    {
        _content.Write("scenes/S.json", """
            { "objects": [
              { "template": "templates/Row.json", "overrides": { "Right/AllKinds": { "fields": { "count": 3 } } } },
              { "name": "Spawner", "components": [ { "type": "AllKinds", "fields": { "template": { "template": "templates/Row.json" } } } ] }
            ] }
            """);
        using var game = _content.Start("scenes/S.json");

        var row = game.Find("Row")!;
        Assert.Equal(["Left", "Right"], row.Transform.Children.Select(c => c.Name));
        // Left gets its 2 from the override inside Row.json, and Right goes from Cube's 1 to the
        // scene's 3, so the outer override reaches through two template levels without disturbing
        // the inner one.
        Assert.Equal([2, 3], row.Transform.Children.Select(c => c.Get<AllKinds>()!.count));

        // The template object a field holds clones as the scene graph clones: a fresh copy with the template's values.
        var template = game.Find("Spawner")!.Get<AllKinds>()!.template!;
        Assert.True(template.IsTemplate);
        var clone = game.Clone(template);
        Assert.True(clone.ActiveInTree);
        // The scene's override belongs to the placed row, not to the template: here Left still has
        // Row.json's 2, but Right is back at Cube's 1.
        Assert.Equal([2, 1], clone.Transform.Children.Select(c => c.Get<AllKinds>()!.count));
        var left = clone.Transform.GetChild(0);
        // Cube's inner reference has to survive two copies, first into Row and then into the
        // clone, and still point at the Face beneath the same Left.
        Assert.Same(left.GetChild(0).SceneObject, left.Get<AllKinds>()!.other);
    }

    [Fact]
    public void A_placed_copy_of_a_template_button_can_be_bound_from_the_scene()
    {
        _content.Write("templates/PlayButton.json", """{ "name": "PlayButton", "components": [ { "type": "Button" } ] }""");
        _content.Write("scenes/S.json", """
            { "objects": [
              { "name": "Menu", "components": [ { "type": "CallReceiver" } ] },
              { "template": "templates/PlayButton.json", "overrides": { "Button": { "events": { "OnClick": [ { "target": "Menu", "method": "SetLevel", "argument": 2 } ] } } } }
            ] }
            """);
        using var game = _content.Start("scenes/S.json");
        var button = game.Find("PlayButton")!.Get<Engine.UI.Button>()!;

        button.Click();
        // The clone must carry the OnClick binding with it, and its target, Menu, lies outside the
        // cloned object and so stays the same. Two clicks on two buttons therefore leave two
        // entries on one receiver.
        game.Clone(button.SceneObject).Get<Engine.UI.Button>()!.Click();

        Assert.Equal(["SetLevel(2)", "SetLevel(2)"], game.Find("Menu")!.Get<CallReceiver>()!.Calls);
    }

    [Fact]
    public void One_template_object_per_game_is_shared_by_every_field_that_names_it()
    {
        _content.Write("scenes/S.json", """
            { "objects": [
              { "name": "A", "components": [ { "type": "AllKinds", "fields": { "template": { "template": "templates/Cube.json" } } } ] },
              { "name": "B", "components": [ { "type": "AllKinds", "fields": { "template": { "template": "templates/Cube.json" } } } ] }
            ] }
            """);
        // Both games use this one loader, so a template object cached by path alone would leak
        // from the first game into the second and fail the NotSame check below.
        var loader = _content.Loader();
        using var first = _content.Start("scenes/S.json", loader);
        using var second = _content.Start("scenes/S.json", loader);

        var a = first.Find("A")!.Get<AllKinds>()!.template;
        Assert.Same(a, first.Find("B")!.Get<AllKinds>()!.template);
        var other = second.Find("A")!.Get<AllKinds>()!.template!;
        Assert.NotSame(a, other);
        Assert.Same(second, other.Game);
    }

    [Fact]
    public void Code_can_ask_for_a_template_by_path_and_gets_the_one_fields_get()
    {
        _content.Write("scenes/S.json", """{ "objects": [ { "name": "A", "components": [ { "type": "AllKinds", "fields": { "template": { "template": "templates/Cube.json" } } } ] } ] }""");
        var loader = _content.Loader();
        using var game = _content.Start("scenes/S.json", loader);

        var byPath = loader.LoadTemplate(game, "templates/Cube.json");
        // Same instance, not just equal content: asking by path and naming the template in a field
        // must end at one object.
        Assert.Same(game.Find("A")!.Get<AllKinds>()!.template, byPath.Value);
        // One step up from "templates" reaches the content root and the second leaves it. The
        // loader answers with a null Value and a description instead of throwing.
        var missing = loader.LoadTemplate(game, "templates/../../Cube.json");
        Assert.Null(missing.Value);
        Assert.Contains("leaves the content folder", missing.Describe(), StringComparison.Ordinal);
    }
}
