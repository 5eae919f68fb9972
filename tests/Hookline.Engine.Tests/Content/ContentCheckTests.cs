/*
 * Runs the content check over small content folders and looks at its return value and at the
 * errors it logs. Each test writes scenes and a build.json that lists them, then calls
 * ContentCheck.Run with the test assembly, which supplies the component types the scenes use.
 * ThrowsOnAwake stands for a fault that only shows when a scene's objects are really created.
 */
using Hookline.Engine.Content;
using Hookline.Engine.Logging;

namespace Hookline.Engine.Tests.Content;

/// <summary>Fails when it wakes, as a component with a bug in its creation hook would.</summary>
public sealed class ThrowsOnAwake : Behaviour
{
    /// <summary>
    /// The test below looks for this text in the logged error, so change both together.
    /// </summary>
    protected internal override void OnCreate() => throw new InvalidOperationException("broken on purpose");
}

public sealed class ContentCheckTests : IDisposable
{
    private readonly ContentFixture _content = new();
    /// <summary>
    /// Capture keeps the entries for Errors to read; console output is off so that expected errors
    /// don't clutter the test run.
    /// </summary>
    private readonly Logger _log = new() { Capture = true, WriteToConsole = false };

    public void Dispose()
    {
        _content.Dispose();
        _log.Dispose();
    }

    private string[] Errors => [.. _log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    [Fact]
    public void Clean_content_passes()
    {
        _content.Write("scenes/A.json", """{ "objects": [ { "name": "A", "components": [ { "type": "AllKinds" } ] } ] }""");
        _content.Write("build.json", """{ "scenes": ["scenes/A.json"] }""");

        Assert.Equal(0, ContentCheck.Run(_content.Content, _log, typeof(AllKinds).Assembly));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_problem_of_every_scene_is_reported_and_the_check_fails()
    {
        _content.Write("scenes/A.json", """{ "objects": [ { "name": "A", "components": [ { "type": "AllKinds", "fields": { "count": "x" } } ] } ] }""");
        _content.Write("scenes/B.json", """{ "objects": [ { "name": "B", "components": [ { "type": "Nope" } ] } ] }""");
        _content.Write("scenes/C.json", """{ "objects": [ { "name": "C", "components": [ { "type": "ThrowsOnAwake" } ] } ] }""");
        // The missing file is last in the list, at index 3, which is where the expected field name
        // scenes[3] comes from.
        _content.Write("build.json", """{ "scenes": ["scenes/A.json", "scenes/B.json", "scenes/C.json", "scenes/Missing.json"] }""");

        // The result is a status, not a count: 1 here, although four problems are found.
        Assert.Equal(1, ContentCheck.Run(_content.Content, _log, typeof(AllKinds).Assembly));

        var errors = Errors;
        Assert.Contains(errors, e => e.StartsWith("build.json: field 'scenes[3]': missing scene file 'scenes/Missing.json'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("scenes/A.json: object 'A', field 'AllKinds.count'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("scenes/B.json: object 'B', field 'Nope': unknown component type", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("scenes/C.json: while loading:", StringComparison.Ordinal) && e.Contains("broken on purpose", StringComparison.Ordinal));
        // One problem from each of the scenes A, B and C, and one for the missing file.
        Assert.Contains(errors, e => e.Contains("4 problem(s)", StringComparison.Ordinal));
    }
}
