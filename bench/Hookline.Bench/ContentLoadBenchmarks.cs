/*
 * Times loading a generated scene from JSON against making the same objects by direct calls. Setup
 * writes a material, a row template and a scene into a temporary folder, then prepares two scene
 * definitions: one parsed from the file, one whose builder runs BuildByCode. The benchmarks
 * combine Parse, which reads the file, and Run, which builds a definition in a new headless game.
 * BuildByCode and the two JSON writers describe the same rows by hand, so a change to one must be
 * made in the other or the comparison stops being like for like.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Hookline.Engine;
using Hookline.Engine.Content;
using Hookline.Engine.Geometry;
using Hookline.Engine.Physics;
using Hookline.Engine.Rendering;

namespace Hookline.Bench;

/// <summary>
/// Loading a level-sized scene file of 2,000 objects: 200 rows of a root and nine blocks, half of the
/// rows placed from a template with an override, every object with a collider, a mesh and a shared
/// material, and a hinge on each row's first block referring to the row's body by id. Compared with
/// building the same objects by code in the same run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ContentLoadBenchmarks
{
    private const int Rows = 200;
    private const int BlocksPerRow = 9;

    /// <summary>
    /// Made with the instance, so finding the component types is not part of a measured call.
    /// </summary>
    private readonly ComponentRegistry _registry = ComponentRegistry.FromAssemblies(typeof(Game).Assembly);
    private string _root = "";
    private SceneDefinition _parsed = null!;
    private SceneDefinition _byCode = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives each setup its own folder, so Cleanup can delete the whole tree without
        // touching another run's files.
        _root = Path.Combine(Path.GetTempPath(), "hookline-bench-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        Directory.CreateDirectory(Path.Combine(_root, "materials"));
        File.WriteAllText(Path.Combine(_root, "materials", "block.json"), """{ "color": "#3080ff" }""");
        File.WriteAllText(Path.Combine(_root, "templates", "Row.json"), RowJson("Row", null, "row"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Big.json"), SceneJson());
        // Has to follow the writes above, since it reads them; parsing here keeps that cost out of
        // BuildParsedScene.
        _parsed = Parse();
        // One material and one mesh serve every block, and the bytes 30, 80, ff match the
        // "#3080ff" in block.json.
        var material = new Material("block") { Color = Color.FromBytes(0x30, 0x80, 0xff) };
        var cube = Mesh.Cube();
        _byCode = new SceneDefinition("Big", (game, _) => BuildByCode(game, material, cube));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public int BuildSameObjectsByCode() => Run(_byCode);

    [Benchmark]
    public SceneDefinition ParseFile() => Parse();

    [Benchmark]
    public int BuildParsedScene() => Run(_parsed);

    /// <summary>What a level load costs from the file: read, check, build.</summary>
    [Benchmark]
    public int ParseAndBuild() => Run(Parse());

    /// <summary>
    /// A new loader per call, so no loader's own state carries over from one measured parse to the
    /// next.
    /// </summary>
    private SceneDefinition Parse()
    {
        var result = new ContentLoader(_root, _registry).LoadScene("scenes/Big.json");
        return result.Value ?? throw new InvalidOperationException(result.Describe());
    }

    /// <summary>
    /// Creating, starting and disposing the game fall inside the measured time, equally for each
    /// benchmark that builds.
    /// </summary>
    private static int Run(SceneDefinition scene)
    {
        using var game = Headless.Create();
        game.Scenes.SetBuildList([scene]);
        game.Start();
        return game.Scenes.ActiveScene.RootCount;
    }

    private static void BuildByCode(Game game, Material material, Mesh cube)
    {
        for (var r = 0; r < Rows; r++)
        {
            var row = game.CreateObject($"Row {r}");
            row.Transform.LocalPosition = new Vector3(0, 0, r * 2);
            var body = row.Add<Body>();
            body.Mass = 2;
            for (var b = 0; b < BlocksPerRow; b++)
            {
                var block = game.CreateObject($"Block {b}", row.Transform);
                // Nine blocks run from x = -4 to 4, centred on the row.
                block.Transform.LocalPosition = new Vector3(b - 4, 1, 0);
                block.Transform.LocalScale = new Vector3(0.9f);
                block.Add<BoxCollider>().Size = new Vector3(1, 1, 1);
                var blockRenderer = block.Add<MeshRenderer>();
                blockRenderer.Mesh = cube;
                blockRenderer.MaterialAssets = [material];
                if (b == 0)
                {
                    var hinge = block.Add<Hinge>();
                    hinge.Axis = Vector3.UnitX;
                    // The row's body is added before its blocks so that it exists to be joined
                    // here.
                    hinge.ConnectedBody = body;
                }
            }
        }
    }

    private static string SceneJson()
    {
        var sb = new StringBuilder("{ \"name\": \"Big\", \"objects\": [\n");
        for (var r = 0; r < Rows; r++)
        {
            var z = (r * 2).ToString(CultureInfo.InvariantCulture);
            // Even rows place the template and odd rows are written in full: row 4 is a placement
            // at z = 8, row 5 carries its own id "row5".
            sb.Append(r % 2 == 0
                ? $$"""{ "template": "templates/Row.json", "name": "Row {{r}}", "position": [0, 0, {{z}}], "overrides": { "Body": { "fields": { "Mass": 2 } } } }"""
                : RowJson($"Row {r}", z, $"row{r}"));
            sb.Append(r < Rows - 1 ? ",\n" : "\n");
        }
        return sb.Append("] }").ToString();
    }

    /// <summary>
    /// A null z, as for the template, is written as 0.
    /// </summary>
    private static string RowJson(string name, string? z, string id)
    {
        var sb = new StringBuilder($$"""{ "name": "{{name}}", "id": "{{id}}", "position": [0, 0, {{z ?? "0"}}], "components": [ { "type": "Body", "fields": { "Mass": 2 } } ], "children": [""");
        for (var b = 0; b < BlocksPerRow; b++)
        {
            // Starts with a comma because it follows the MeshRenderer entry; with id "row5" the
            // reference reads "#row5".
            var hinge = b == 0 ? $$""", { "type": "Hinge", "fields": { "Axis": [1, 0, 0], "ConnectedBody": "#{{id}}" } }""" : "";
            // The invariant culture keeps the minus sign of b - 4 valid JSON whatever the
            // machine's locale.
            sb.Append(CultureInfo.InvariantCulture, $$"""
                { "name": "Block {{b}}", "position": [{{b - 4}}, 1, 0], "scale": 0.9, "components": [
                  { "type": "BoxCollider", "fields": { "Size": [1, 1, 1] } },
                  {"type": "MeshRenderer", "fields": { "Mesh": "cube", "MaterialAssets": ["materials/block.json"] } }{{hinge}} ] }
                """);
            sb.Append(b < BlocksPerRow - 1 ? "," : "");
        }
        return sb.Append("] }").ToString();
    }
}
