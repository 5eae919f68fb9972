/*
 * Checks what the content loader says when a content file is wrong: which file, object path and
 * field an error names, and which words it uses. The constructor fills a temporary content folder
 * with a few broken templates and images, and each test then writes its own scene, usually
 * scenes/S.json, and loads it through a new loader from the fixture. Most scenes come from two
 * small JSON builders, so that a fault sits at a known place such as Root/Child. The large table
 * of faults feeds one theory; the separate tests cover what a row can't express: line numbers,
 * deep nesting, pipes, links, and several errors at once.
 */
using Hookline.Engine.Content;

namespace Hookline.Engine.Tests.Content;

public sealed class ContentErrorTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public ContentErrorTests()
    {
        // A and B place each other, so reading either one comes back to itself. The file is
        // harmless until a scene uses it, which is why it can be written for every test here.
        _content.Write("templates/A.json", """{ "name": "A", "children": [ { "template": "templates/B.json" } ] }""");
        _content.Write("templates/B.json", """{ "name": "B", "children": [ { "template": "templates/A.json" } ] }""");
        // The fault sits inside the template, so an error must name this file and the path from
        // its root, not the scene that places it.
        _content.Write("templates/Broken.json", """{ "name": "Broken", "components": [ { "type": "AllKinds", "fields": { "count": "many" } } ] }""");
        _content.Write("templates/Bound.json", """{ "name": "Bound", "components": [ { "type": "CallReceiver" }, { "type": "Button", "events": { "OnClick": [ { "target": "Bound", "method": "Hit" } ] } } ] }""");
        // Written beside the content folder, not in it. It has to exist, because a path that
        // escapes must be refused for leaving the folder and not merely reported as missing.
        File.WriteAllText(Path.Combine(_content.Root, "secret.png"), "outside");
        // One texel over the 4096 limit in one direction. With a height of 1 the raw image is 4097
        // × 4 = 16388 bytes, so the refusal is about the side length and the test stays cheap.
        _content.WriteBytes("large/wide.png", ContentFixture.Png(4097, 1, (_, _) => (0, 0, 0, 255)));
    }

    /// <summary>A PNG cut at <paramref name="length"/> bytes (negative: that many bytes short of its end).</summary>
    private static byte[] CutPng(int length)
    {
        // Coordinates run from 0 to 15, so the largest channel value is 15 × 16 = 240 and the byte
        // casts lose nothing.
        var png = ContentFixture.Png(16, 16, (x, y) => ((byte)(x * 16), (byte)(y * 16), 0, 255));
        // A negative length counts from the end: -12 keeps png.Length - 12 bytes, which drops
        // exactly the 12-byte IEND chunk that closes a PNG.
        return png[..(length < 0 ? png.Length + length : length)];
    }

    /// <summary>
    /// A PNG starts with an 8-byte signature and a 25-byte header chunk, 33 bytes in all. So 20
    /// cuts the header itself, 40 cuts within the 8 bytes of length and type that open the next
    /// chunk, and 60 cuts further on.
    /// </summary>
    [Theory]
    [InlineData(20)] // inside the header chunk
    [InlineData(40)]
    [InlineData(60)]
    [InlineData(-12)] // only the end marker missing
    public void A_cut_png_gives_a_readable_reason_naming_the_texture(int length)
    {
        _content.WriteBytes("textures/cut.png", CutPng(length));
        _content.Write("scenes/S.json", Scene("\"texture\": \"textures/cut.png\""));
        // Single also proves that the unreadable texture gives no follow-on error, for instance
        // about the field that was left without a value.
        var error = Assert.Single(_content.Loader().LoadScene("scenes/S.json").Errors);

        Assert.Equal(("scenes/S.json", "Root/Child", "AllKinds.texture"), (error.File, error.ObjectPath, error.Field));
        Assert.Contains("Texture 'textures/cut.png' is not a readable image: ", error.Message, StringComparison.Ordinal);
        // A string is a sequence of characters, so this runs over each one and fails if raw bytes
        // of the image have leaked into the text.
        Assert.DoesNotContain(error.Message, char.IsControl);
        Assert.Matches("[a-z]{4,}[^:]*$", error.Message); // a reason in words after the colon, not an empty or binary code
    }

    public void Dispose() => _content.Dispose();

    /// <summary>A scene holding one object "Root" with a child "Child" whose AllKinds component gets <paramref name="fields"/>.</summary>
    private static string Scene(string fields, string extra = "") => $$"""
        { "objects": [ { "name": "Root", "children": [ { "name": "Child"{{extra}}, "components": [ { "type": "AllKinds", "fields": { {{fields}} } } ] } ] } ] }
        """;

    /// <summary>
    /// Each row is one test case, and its last column is searched for in the error's full text, not
    /// compared whole. Rows with empty object path and field are faults of the JSON itself, found
    /// before any object is known. In the cycle row the scene places A, A places B and B places A
    /// again, so the error belongs to B.json at "B/A". The two "Wall" rows pass a name that closes
    /// its own quote and adds a "scale" key; the trailing "x" key takes up the quote the builder
    /// appends.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        // scene text, file named, object path, field, words of the message
        { "{ \"objects\": [ { \"name\": \"Root\" } \n , , ] }", "scenes/S.json", "", "", "bad JSON" },
        { "{ \"objects\": [ { \"name\": \"Root\", \"components\": [ { \"type\": \"SwingBal\" } ] } ] }", "scenes/S.json", "Root", "SwingBal", "unknown component type 'SwingBal'" },
        { "{ \"objects\": [ { \"name\": \"Root\", \"components\": [ { \"type\": \"NeedsArgument\" } ] } ] }", "scenes/S.json", "Root", "NeedsArgument", "no public parameterless constructor" },
        { "{ \"objects\": [ { \"name\": \"Root\", \"components\": [ { \"type\": \"System.IO.File\" } ] } ] }", "scenes/S.json", "Root", "System.IO.File", "unknown component type" },
        { Scene("\"cuont\": 1"), "scenes/S.json", "Root/Child", "AllKinds.cuont", "did you mean 'count'?" },
        { Scene("\"runtimeOnly\": 1"), "scenes/S.json", "Root/Child", "AllKinds.runtimeOnly", "no designer-set field 'runtimeOnly'" },
        { Scene("\"count\": \"seven\""), "scenes/S.json", "Root/Child", "AllKinds.count", "expected a whole number (Int32), found the string \"seven\"" },
        { Scene("\"count\": 1.5"), "scenes/S.json", "Root/Child", "AllKinds.count", "expected a whole number" },
        { Scene("\"small\": 300"), "scenes/S.json", "Root/Child", "AllKinds.small", "out of range" },
        { Scene("\"mood\": \"Angri\""), "scenes/S.json", "Root/Child", "AllKinds.mood", "did you mean 'Angry'?" },
        { Scene("\"tint\": [255, 0, 0]"), "scenes/S.json", "Root/Child", "AllKinds.tint", "colour channels are 0..1" },
        { Scene("\"v3\": [1, 2]"), "scenes/S.json", "Root/Child", "AllKinds.v3", "needs 3 numbers, found 2" },
        { Scene("\"v3\": [1, 1e39, 2]"), "scenes/S.json", "Root/Child", "AllKinds.v3", "1e39 is too large for a float" },
        { Scene("\"ratio\": -1e39"), "scenes/S.json", "Root/Child", "AllKinds.ratio", "-1e39 is too large for a float" },
        { Scene("\"precise\": 1e400"), "scenes/S.json", "Root/Child", "AllKinds.precise", "1e400 is too large for a double" },
        { Scene("", ", \"scale\": 1e39"), "scenes/S.json", "Root/Child", "scale", "1e39 is too large for a float" },
        { Scene("\"route\": [ { \"lable\": \"x\" } ]"), "scenes/S.json", "Root/Child", "AllKinds.route[0].lable", "did you mean 'label'?" },
        { Scene("\"body\": \"Root/Chlid\""), "scenes/S.json", "Root/Child", "AllKinds.body", "no object 'Chlid' under 'Root' (did you mean 'Child'?)" },
        { Scene("\"body\": \"#nobody\""), "scenes/S.json", "Root/Child", "AllKinds.body", "no object or component has the id 'nobody'" },
        { Scene("\"body\": \"Root\""), "scenes/S.json", "Root/Child", "AllKinds.body", "has no a Body component" },
        { Scene("\"template\": { \"template\": \"templates/A.json\" }"), "templates/B.json", "B/A", "template", "template cycle: templates/A.json → templates/B.json → templates/A.json" },
        { Scene("\"template\": { \"template\": \"templates/Broken.json\" }"), "templates/Broken.json", "Broken", "AllKinds.count", "expected a whole number" },
        { Scene("\"template\": { \"template\": \"templates/Bound.json\" }"), "templates/Bound.json", "Bound", "Button.events", "bindings cannot be set inside a template" },
        { "{ \"objects\": [ { \"template\": \"templates/Broken.json\" }, { \"name\": \"R\", \"components\": [ { \"type\": \"AllKinds\", \"fields\": { \"other\": \"Broken/Inner\" } } ] } ] }", "scenes/S.json", "R", "AllKinds.other", "'Broken/Inner' lies inside 'Broken', whose template has errors" },
        { Scene("\"template\": { \"template\": \"templates/None.json\" }"), "scenes/S.json", "Root/Child", "AllKinds.template", "missing template 'templates/None.json'" },
        { Scene("\"texture\": \"textures/none.png\""), "scenes/S.json", "Root/Child", "AllKinds.texture", "missing asset 'textures/none.png'" },
        { Scene("\"texture\": \"../secret.png\""), "scenes/S.json", "Root/Child", "AllKinds.texture", "leaves the content folder" },
        { Scene("\"texture\": \"textures/../../secret.png\""), "scenes/S.json", "Root/Child", "AllKinds.texture", "leaves the content folder" },
        { Scene("\"clip\": \"/etc/passwd\""), "scenes/S.json", "Root/Child", "AllKinds.clip", "absolute path" },
        { Scene("\"builtInMesh\": \"cub\""), "scenes/S.json", "Root/Child", "AllKinds.builtInMesh", "did you mean 'cube'?" },
        { Scene("\"palette\": \"scenes/S.json\""), "scenes/S.json", "Root/Child", "AllKinds.palette", "has errors" },
        { Scene("", ", \"tag\": \"Ball\""), "scenes/S.json", "Root/Child", "tag", "'Ball' is not a tag of project.json (did you mean 'ball'?)" },
        { Scene("", ", \"layer\": \"Playr\""), "scenes/S.json", "Root/Child", "layer", "did you mean 'Player'?" },
        { Scene("", ", \"activ\": false"), "scenes/S.json", "Root/Child", "activ", "did you mean 'active'?" },
        { Scene("", ", \"id\": \"x\", \"children\": [ { \"name\": \"D\", \"id\": \"x\" } ]"), "scenes/S.json", "Root/Child/D", "id", "already given" },
        { Scene("\"count\": 1, \"ratio\": 2, \"count\": 3"), "scenes/S.json", "", "", "the key 'count' is given twice" },
        { Scene("\"texture\": \"large/wide.png\""), "scenes/S.json", "Root/Child", "AllKinds.texture", "Texture 'large/wide.png' is 4097×1 texels; the largest read is 4096×4096" },
        // Keys content once used under another name point to the new one.
        { Physics("Ball", """{ "type": "MeshRenderer", "fields": { "SharedMaterial": { "color": "#fff" } } }"""), "scenes/S.json", "Ball", "MeshRenderer.SharedMaterial", "has no designer-set field 'SharedMaterial' (did you mean 'MaterialAsset'?)" },
        { Physics("Ball", """{ "type": "MeshRenderer", "fields": { "SharedMaterials": [] } }"""), "scenes/S.json", "Ball", "MeshRenderer.SharedMaterials", "(did you mean 'MaterialAssets'?)" },
        // A scale the physics cannot hold (a shape that fails every step); masses and sizes are refused by their components.
        { Physics("Wall\", \"scale\": 1e19, \"x\": \"", """{ "type": "BoxCollider" }"""), "scenes/S.json", "Wall", "scale", "1e19 is beyond ±100000" },
        { Physics("Wall\", \"scale\": [1, 1, -1e6], \"x\": \"", """{ "type": "BoxCollider" }"""), "scenes/S.json", "Wall", "scale", "is beyond ±100000" },
    };

    /// <summary>A scene of one object with the given components (JSON objects, comma-separated).</summary>
    private static string Physics(string name, string components)
        => $$"""{ "objects": [ { "name": "{{name}}", "components": [ {{components}} ] } ] }""";

    /// <summary>
    /// The error is picked by its words and then compared by place, so a row fails either when the
    /// message changes or when the error is pinned to the wrong file, object or field. Other errors
    /// beside the expected one are tolerated.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_gives_one_clear_error_naming_file_object_and_field(string scene, string file, string objectPath, string field, string words)
    {
        _content.Write("scenes/S.json", scene);
        var result = _content.Loader().LoadScene("scenes/S.json");

        // A load with any of these faults must give no value at all, so that a caller can't go on
        // with a half-read scene.
        Assert.False(result.Ok);
        Assert.Null(result.Value);
        var error = result.Errors.FirstOrDefault(e => e.ToString().Contains(words, StringComparison.Ordinal));
        // On failure the message lists what was reported instead, which is usually enough to see
        // whether the wording or the check has changed.
        Assert.True(error is not null, $"no error says \"{words}\"; got:\n{result.Describe()}");
        Assert.Equal((file, objectPath, field), (error.File, error.ObjectPath, error.Field));
        Assert.StartsWith(file, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Bad_json_names_the_line_and_nothing_else_is_reported()
    {
        _content.Write("scenes/S.json", "{\n  \"objects\": [\n    { \"name\": \"A\" }\n    { \"name\": \"B\" }\n  ]\n}");
        var error = Assert.Single(_content.Loader().LoadScene("scenes/S.json").Errors);

        Assert.Equal(4, error.Line);
        Assert.StartsWith("scenes/S.json:4: bad JSON", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Templates_nested_thousands_deep_are_refused_without_overflowing_the_stack()
    {
        // The chain is T0 → T1 → … → T4999. Recursion without a limit could end the whole test
        // process here, since .NET can't catch a stack overflow.
        const int depth = 5000;
        for (var i = 0; i < depth; i++)
        {
            // The last template gets no children, so the chain ends cleanly and depth is the sole
            // fault in it.
            var child = i + 1 < depth ? $$""", "children": [ { "template": "templates/T{{i + 1}}.json" } ]""" : "";
            _content.Write($"templates/T{i}.json", $$"""{ "name": "T{{i}}"{{child}} }""");
        }
        _content.Write("scenes/S.json", """{ "objects": [ { "template": "templates/T0.json" } ] }""");
        var loader = _content.Loader();

        var result = loader.LoadScene("scenes/S.json");
        Assert.False(result.Ok);
        // The limit is read from the loader's constant, so changing it needs no edit here as long
        // as it stays below 5000.
        Assert.Contains(result.Errors, e => e.Message.Contains($"templates nest more than {ContentLoader.MaxTemplateNesting} deep", StringComparison.Ordinal));

        // Read from the bottom up, each template on its own is fine; stacked up they are still refused.
        var bottomUp = _content.Loader();
        // One loader serves all these loads, so whatever it keeps from earlier ones takes part.
        // The steps go 4999, 4959, … 39: the first scene reaches 1 template, the second 41, the
        // last 4961. The results are ignored, because what counts is the load of the full chain
        // afterwards.
        for (var i = depth - 1; i >= 0; i -= 40)
        {
            _content.Write($"scenes/U{i}.json", $$"""{ "objects": [ { "template": "templates/T{{i}}.json" } ] }""");
            bottomUp.LoadScene($"scenes/U{i}.json");
        }
        Assert.Contains(bottomUp.LoadScene("scenes/S.json").Errors, e => e.Message.Contains("nest more than", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_named_pipe_or_a_folder_in_place_of_a_content_file_is_refused_without_waiting()
    {
        // mkfifo is a Unix command, so on other systems the test returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var pipe = Path.Combine(_content.Content, "templates", "Pipe.json");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
        {
            // The exit code can be read only after the process has ended, and the pipe must exist
            // before the loader looks for it.
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        // A folder with the name of a scene file: it exists, so a check for presence alone would
        // not be enough to refuse it.
        Directory.CreateDirectory(Path.Combine(_content.Content, "scenes", "Folder.json"));
        _content.Write("scenes/S.json", Scene("\"template\": { \"template\": \"templates/Pipe.json\" }"));

        // WaitAsync ends the waiting, not the work. If a load did block on the pipe, its pool
        // thread would stay stuck, but the test would fail with a TimeoutException after 30
        // seconds instead of hanging the run.
        var loader = _content.Loader();
        // Opening a pipe with no writer would wait for ever: run it aside and give up after a while.
        var (fromPipe, fromFolder) = await Task.Run(() => (loader.LoadScene("scenes/S.json"), loader.LoadScene("scenes/Folder.json")))
            .WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        // The pipe is reached through the scene's template field, yet the error must carry the
        // template's own path.
        Assert.Contains(fromPipe.Errors, e => e.File == "templates/Pipe.json" && e.Message.Contains("not a regular file", StringComparison.Ordinal));
        Assert.Contains(fromFolder.Errors, e => e.Message.Contains("is a folder", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_not_only_the_first()
    {
        // Four independent faults in one component: a boolean for a number, a string for a float,
        // a reference to an object that isn't there and an unknown key. The count of 4 shows that
        // reading goes on after each one and that none is reported twice.
        _content.Write("scenes/S.json", Scene("\"count\": true, \"ratio\": \"x\", \"body\": \"Nowhere\", \"nope\": 1"));
        Assert.Equal(4, _content.Loader().LoadScene("scenes/S.json").Errors.Count);
    }

    [Fact]
    public void Component_types_outside_the_registry_are_refused_even_when_they_exist()
    {
        // The test types are components, but a registry built from the engine alone does not know them.
        _content.Write("scenes/S.json", """{ "objects": [ { "name": "X", "components": [ { "type": "AllKinds" } ] } ] }""");
        // Built from the engine assembly alone, unlike the fixture's registry, so AllKinds exists
        // in the process but not in this lookup.
        var loader = new ContentLoader(_content.Content, ComponentRegistry.FromAssemblies(typeof(Game).Assembly));

        var error = Assert.Single(loader.LoadScene("scenes/S.json").Errors);
        Assert.Contains("unknown component type 'AllKinds'", error.Message, StringComparison.Ordinal);
        // The full name must not help either: lookup goes by the registry and not by searching
        // loaded assemblies for a type.
        Assert.False(loader.Registry.TryResolveComponent("Hookline.Engine.Tests.Content.AllKinds", out _, out _));
        Assert.False(loader.Registry.TryResolveComponent("System.Diagnostics.Process", out _, out _));
    }

    [Fact]
    public void A_link_inside_content_that_points_outside_is_refused()
    {
        // Nothing has written to textures/ in this test, so the name is free for the link. Through
        // it, textures/secret.png leads to the file beside the content folder although the path
        // has no ".." in it; the refusal therefore has to come from resolving the link.
        var link = Path.Combine(_content.Content, "textures");
        Directory.CreateSymbolicLink(link, _content.Root);
        _content.Write("scenes/S.json", Scene("\"texture\": \"textures/secret.png\""));

        var error = Assert.Single(_content.Loader().LoadScene("scenes/S.json").Errors);
        Assert.Contains("outside content/", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_loop_of_links_is_named_as_a_loop_for_an_asset_and_for_the_build_list()
    {
        // The links are created directly and not through the fixture's Write, which would have
        // made the folder.
        Directory.CreateDirectory(Path.Combine(_content.Content, "textures"));
        // A relative target is resolved from the link's own folder, so a.png leads to b.png and
        // back again, and neither ever reaches a file.
        File.CreateSymbolicLink(Path.Combine(_content.Content, "textures/a.png"), "b.png");
        File.CreateSymbolicLink(Path.Combine(_content.Content, "textures/b.png"), "a.png");
        _content.Write("scenes/S.json", Scene("\"texture\": \"textures/a.png\""));
        var asset = Assert.Single(_content.Loader().LoadScene("scenes/S.json").Errors);
        Assert.Contains("'textures/a.png' is a loop of symbolic links", asset.Message, StringComparison.Ordinal);

        var build = Path.Combine(_content.Content, ContentLoader.BuildFile);
        // File.Delete does nothing when the file is absent, so this only makes sure the name is
        // free for the link.
        File.Delete(build);
        File.CreateSymbolicLink(build, "order.json");
        File.CreateSymbolicLink(Path.Combine(_content.Content, "order.json"), ContentLoader.BuildFile);
        var list = _content.Loader().LoadBuild();
        Assert.False(list.Ok);
        Assert.Contains(list.Errors, e => e.ToString().StartsWith("build.json", StringComparison.Ordinal) && e.Message.Contains("a loop of symbolic links", StringComparison.Ordinal));
    }

    [Fact]
    public void Project_settings_are_read_and_checked()
    {
        // Replaces the project file the fixture wrote. The ignored pairs mix names and numbers on
        // purpose, and [6, 6] sets a layer against itself though it has no name.
        _content.Write("project.json", """
            { "tags": ["ball"], "layers": { "8": "Player", "9": "Hooks" }, "ignoreCollisions": [["Player", "Hooks"], [6, 6]],
              "gravity": [0, -20, 0], "fixedStep": 0.01, "uiReferenceResolution": [720, 1280], "window": [800, 600] }
            """);
        var settings = ContentLoader.ReadProjectSettings(_content.Content).Value!;
        Assert.Equal(["ball"], settings.Tags);
        Assert.Equal(9, settings.LayerIndex("Hooks"));
        // The file lists the pair as Player, Hooks, which is 8, 9. Asking for 9, 8 shows that the
        // order within a pair doesn't matter.
        Assert.False(settings.LayersCollide(9, 8));
        Assert.False(settings.LayersCollide(6, 6));
        // Layer 8 takes part in an ignored pair but still collides with itself, so just the listed
        // pairs are switched off.
        Assert.True(settings.LayersCollide(8, 8));
        Assert.Equal(-20f, settings.Gravity.Y);
        Assert.Equal(0.01f, settings.StepTime);
        Assert.Equal(new System.Numerics.Vector2(720, 1280), settings.UiReferenceSize);
        Assert.Equal((800, 600), (settings.WindowWidth, settings.WindowHeight));

        _content.Write("project.json", """{ "tags": ["ball"], "fixedStep": 0, "window": [800], "layers": { "40": "X" }, "gravty": [0, 1, 0] }""");
        var bad = ContentLoader.ReadProjectSettings(_content.Content);
        // Sorted before comparing, so the test fixes which four fields are refused but not the
        // order in which they are found. The valid "tags" entry must add nothing.
        Assert.Equal(["fixedStep", "gravty", "layers.40", "window"], bad.Errors.Select(e => e.Field).Order());
    }
}
