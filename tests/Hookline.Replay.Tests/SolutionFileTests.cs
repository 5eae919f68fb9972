/*
 * Checks that a solution survives being written and read, that damaged files are refused, and that
 * a level's hash depends on the right files. Each test works in its own temporary folder, deleted
 * afterwards. The hash test builds a small content tree with Write, takes the hash once, and then
 * changes one file after another to see whether it moves.
 */
namespace Hookline.Replay.Tests;

public sealed class SolutionFileTests : IDisposable
{
    /// <summary>
    /// Names a material, so the hash has to follow scene to template to material; its line feeds
    /// are later swapped for CRLF.
    /// </summary>
    private const string Wall = "{\n  \"material\": \"materials/red.json\"\n}\n";

    private readonly string _dir = Directory.CreateTempSubdirectory("hookline-solution-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_written_solution_reads_back_the_same()
    {
        // The solutions folder does not exist yet, so Solution.Write has to create it.
        var path = Path.Combine(_dir, "solutions", "LevelBall.json");
        // Eleven touches: 1 to 30, 41 to 70, and so on up to 401 to 430.
        var solution = new Solution("LevelBall", "abc123", 1341, [.. Enumerable.Range(0, 11).Select(i => new Touch(i * 40 + 1, i * 40 + 30))]) { CycleFrames = 360, CyclePhase = 120 };

        solution.Write(path);

        var read = Solution.Read(path);
        Assert.Equal((solution.Level, solution.ContentHash, solution.WonOnFrame, 360, 120), (read.Level, read.ContentHash, read.WonOnFrame, read.CycleFrames, read.CyclePhase));
        // Compared apart from the tuple so that the touches are matched element by element.
        Assert.Equal(solution.Touches, read.Touches);
        Assert.Contains(Solution.RecordCommand("LevelBall"), File.ReadAllText(path), StringComparison.Ordinal);
    }

    /// <summary>
    /// Touches are counted from zero, so [3] in second place is reported as touches[1]. A
    /// cyclePhase of 120 in a cycle of 120 frames is refused because the phase must stay below the
    /// cycle's length.
    /// </summary>
    [Theory]
    [InlineData("""{ "contentHash": "x", "wonOnFrame": 5, "touches": [] }""", "level")]
    [InlineData("""{ "level": "L", "contentHash": "x", "wonOnFrame": "soon", "touches": [] }""", "wonOnFrame")]
    [InlineData("""{ "level": "L", "contentHash": "x", "wonOnFrame": 5, "touches": [[1, 2], [3]] }""", "touches[1]")]
    [InlineData("""{ "level": "L", "contentHash": "x", "wonOnFrame": 5, "touches": [[9, 2]] }""", "touches")]
    [InlineData("""{ "level": "L", """, "not valid JSON")]
    [InlineData("""{ "level": "L", "contentHash": "x", "wonOnFrame": 5, "cycleFrames": 120, "cyclePhase": 120, "touches": [] }""", "cyclePhase")]
    [InlineData("""{ "level": "L", "contentHash": "x", "wonOnFrame": 5, "cycleFrames": 1.5, "touches": [] }""", "cycleFrames")]
    public void A_damaged_file_is_refused_naming_the_file_and_the_field(string text, string field)
    {
        var path = Path.Combine(_dir, "Bad.json");
        File.WriteAllText(path, text);

        var e = Assert.Throws<InvalidDataException>(() => Solution.Read(path));
        Assert.StartsWith(path + ": " + field, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_level_hash_follows_the_files_the_level_names_and_nothing_else()
    {
        Write("project.json", """{ "fixedStep": 0.02 }""");
        Write("scenes/Level.json", """{ "objects": [ { "template": "templates/Wall.json" } ] }""");
        Write("templates/Wall.json", Wall);
        Write("materials/red.json", "{ }");
        Write("templates/Unused.json", "{ }");
        var before = LevelHash.Of(_dir, "scenes/Level.json");

        // The list comes in path order and includes project.json, which the scene does not name;
        // Unused.json is left out because nothing refers to it.
        Assert.Equal(["materials/red.json", "project.json", "scenes/Level.json", "templates/Wall.json"], LevelHash.Files(_dir, "scenes/Level.json"));
        Write("templates/Unused.json", "{ \"x\": 1 }");
        Write("templates/Wall.json", Wall.Replace("\n", "\r\n", StringComparison.Ordinal));
        Assert.Equal(before, LevelHash.Of(_dir, "scenes/Level.json")); // an unused file and line endings change nothing

        // The material is reached only through the template, so this shows that indirectly named
        // files count too.
        Write("materials/red.json", "{ \"r\": 1 }");
        Assert.NotEqual(before, LevelHash.Of(_dir, "scenes/Level.json"));
    }

    private void Write(string file, string text)
    {
        var path = Path.Combine(_dir, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
