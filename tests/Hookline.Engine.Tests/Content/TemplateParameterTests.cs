/*
 * Checks how scene templates take parameters, from the JSON text through the loader to the running
 * objects. The constructor writes a Course template that nests a Mark template, and each test adds
 * its own scene file to the same content fixture before loading it, since the files must exist by
 * then. One test reads the finished objects, one reads only the loader's error list, and one keeps
 * a single loader across two games to see a changed template arrive. Dispose releases the fixture
 * after each test, so no files are shared between tests.
 */
using System.Numerics;
using Hookline.Engine.Physics;

namespace Hookline.Engine.Tests.Content;

public sealed class TemplateParameterTests : IDisposable
{
    private readonly ContentFixture _content = new();

    /// <summary>
    /// The expressions lean on unary minus, precedence, brackets and text mixed with a value, so
    /// changing a number here changes the results worked out in the tests below.
    /// </summary>
    public TemplateParameterTests()
    {
        // A course-sized template: its end at "length", a floor under all of it, a name and a colour put in.
        _content.Write("templates/Course.json", """
            { "parameters": { "length": 100, "label": "Plain", "tint": "#ff0000", "inner": "templates/Mark.json" },
              "name": "Course",
              "components": [ { "type": "AllKinds", "fields": { "text": "$(label)", "tint": "$(tint)", "other": "Course/End $(label)", "ratio": "$(-length / 4 + (length - 60) * 2)" } } ],
              "children": [
                { "name": "End $(label)", "position": [0, 0, "$(length)"] },
                { "name": "Floor", "position": [0, -10, "$((length + 20) / 2)"], "scale": [12, 3, "$(length + 140)"],
                  "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true } } ] },
                { "template": "$(inner)", "parameters": { "count": "$(length * 2)" } } ] }
            """);
        // The default of 1 differs from both values Course passes down (110 and 200), so a lost
        // nested parameter shows up as 1.
        _content.Write("templates/Mark.json", """
            { "parameters": { "count": 1 }, "name": "Mark", "components": [ { "type": "AllKinds", "fields": { "count": "$(count)" } } ] }
            """);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_placement_sets_whole_values_arithmetic_and_text_and_passes_them_down_while_another_keeps_the_defaults()
    {
        // The tint is given as an array although its default is a hex string, so a whole-value
        // placeholder has to carry any JSON shape, not just text. The second placement gives
        // nothing and must be untouched by the first.
        _content.Write("scenes/S.json", """
            { "objects": [
              { "template": "templates/Course.json", "name": "Long", "parameters": { "length": 55, "label": "Meadow", "tint": [0, 1, 0] } },
              { "template": "templates/Course.json", "name": "Default" }
            ] }
            """);
        using var game = _content.Start("scenes/S.json");

        var longOne = game.Find("Long")!;
        var kinds = longOne.Get<AllKinds>()!;
        Assert.Equal("Meadow", kinds.text);
        Assert.Equal(new Color(0, 1, 0), kinds.tint);
        // With length 55 this is -13.75 + (-5 * 2) = -23.75; a wrong precedence or a minus taken
        // over the whole sum gives another number.
        Assert.Equal(-55f / 4 + (55 - 60) * 2, kinds.ratio);
        var end = longOne.Transform.GetChild(0);
        Assert.Equal("End Meadow", end.SceneObject.Name);
        // The reference is written as "Course/End $(label)" and still resolves although the placed
        // root is named "Long": the path starts from the template's own name, after the label has
        // been filled in.
        Assert.Same(end.SceneObject, kinds.other);
        Assert.Equal(new Vector3(0, 0, 55), end.LocalPosition);
        var floor = longOne.Transform.GetChild(1);
        // (55 + 20) / 2 = 37.5, so the division must not be done in whole numbers; the scale below
        // is 55 + 140 = 195.
        Assert.Equal(37.5f, floor.LocalPosition.Z);
        Assert.Equal(195f, floor.LocalScale.Z);
        // Course turns 55 into 110 and hands it to Mark as count, while the template to nest is
        // itself picked by the "inner" parameter.
        Assert.Equal(110, longOne.Transform.GetChild(2).SceneObject.Get<AllKinds>()!.count);

        var plain = game.Find("Default")!;
        Assert.Equal("Plain", plain.Get<AllKinds>()!.text);
        Assert.Equal(new Vector3(0, 0, 100), plain.Transform.GetChild(0).LocalPosition);
        Assert.Equal(200, plain.Transform.GetChild(2).SceneObject.Get<AllKinds>()!.count);
        // One floor from each of the two placements.
        Assert.Equal(2, game.FindAll<BoxCollider>().Length);
    }

    /// <summary>
    /// Each row pairs a placement with a part of the expected message. Faults in the placement name
    /// its object or field, while faults met inside a template name that template's file and the
    /// path within it. A suggestion is expected for a near miss such as "lenght", but "size" has
    /// none.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "templates/Course.json", "parameters": { "lenght": 5 } }""", "object 'Course', field 'parameters.lenght': the template 'templates/Course.json' has no parameter 'lenght' (did you mean 'length'?)")]
    [InlineData("""{ "template": "templates/Mark.json", "parameters": { "count": 5, "size": 2 } }""", "field 'parameters.size': the template 'templates/Mark.json' has no parameter 'size'")]
    [InlineData("""{ "template": "templates/Plain.json", "parameters": { "count": 5 } }""", "field 'parameters.count': the template 'templates/Plain.json' declares no parameters")]
    [InlineData("""{ "template": "templates/Course.json", "parameters": [1] }""", "field 'parameters': expected an object")]
    [InlineData("""{ "name": "Loose", "parameters": { "count": 5 } }""", "object 'Loose', field 'parameters': only a placed template is given parameters")]
    [InlineData("""{ "template": "templates/Course.json", "parameters": { "length": "long" } }""", "templates/Course.json: field 'children[1].position[2]': '$((length + 20) / 2)': the parameter 'length' is not a number")]
    [InlineData("""{ "template": "templates/Broken.json" }""", "templates/Broken.json: field 'children[0].position[2]': '$(lenth * 2)': no parameter 'lenth' is declared (did you mean 'length'?)")]
    [InlineData("""{ "template": "templates/Broken.json", "parameters": { "length": 0 } }""", "'$(10 / length)': the result is not a finite number")]
    [InlineData("""{ "template": "templates/Bad.json" }""", "templates/Bad.json: field 'children[0].name': no parameter 'nme' is declared (did you mean 'name'?)")]
    public void A_mistake_with_parameters_names_the_file_the_object_and_the_field(string placement, string words)
    {
        _content.Write("templates/Plain.json", """{ "name": "Plain" }""");
        // The default length of 1 makes 10 / length valid, so only the misspelt name fails. With
        // length 0 both children are wrong, and the row for it needs the second one's error
        // reported as well.
        _content.Write("templates/Broken.json", """
            { "parameters": { "length": 1 }, "name": "Broken",
              "children": [ { "name": "A", "position": [0, 0, "$(lenth * 2)"] }, { "name": "B", "position": [0, 0, "$(10 / length)"] } ] }
            """);
        _content.Write("templates/Bad.json", """{ "parameters": { "name": "x" }, "name": "Bad", "children": [ { "name": "Part $(nme)" } ] }""");
        // The doubled dollar sign makes double braces the insertion point, so the single braces
        // stay plain JSON.
        _content.Write("scenes/S.json", $$"""{ "objects": [ {{placement}} ] }""");

        var result = _content.Loader().LoadScene("scenes/S.json");

        Assert.False(result.Ok);
        Assert.Contains(result.Errors, e => e.ToString().Contains(words, StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_placed_with_other_values_is_read_again_and_a_change_to_its_file_reaches_every_reading()
    {
        // A and B share a value and C differs, so both a repeated reading and a separate one are
        // covered.
        _content.Write("scenes/S.json", """
            { "objects": [ { "template": "templates/Mark.json", "name": "A", "parameters": { "count": 3 } },
                           { "template": "templates/Mark.json", "name": "B", "parameters": { "count": 3 } },
                           { "template": "templates/Mark.json", "name": "C", "parameters": { "count": 4 } } ] }
            """);
        var loader = _content.Loader();
        using (var game = _content.Start("scenes/S.json", loader))
        {
            Assert.Equal([3, 3, 4], new[] { "A", "B", "C" }.Select(n => game.Find(n)!.Get<AllKinds>()!.count));
        }

        _content.Write("templates/Mark.json", """
            { "parameters": { "count": 1 }, "name": "Mark", "components": [ { "type": "AllKinds", "fields": { "count": "$(count + 10)" } } ] }
            """);
        // The same loader has already read this template for count 3 and for count 4, and both
        // readings must be dropped: 3 + 10 = 13 and 4 + 10 = 14. If one were kept, its objects
        // would still show the old count.
        loader.Invalidate("templates/Mark.json");
        using var again = _content.Start("scenes/S.json", loader);
        Assert.Equal([13, 13, 14], new[] { "A", "B", "C" }.Select(n => again.Find(n)!.Get<AllKinds>()!.count));
    }
}
