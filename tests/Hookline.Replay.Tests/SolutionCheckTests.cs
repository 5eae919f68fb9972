/*
 * Runs SolutionCheck over a temporary content folder holding a start scene and two levels, and
 * compares the number of problems it returns with the entries it logs. xUnit makes a new instance
 * for each test case, so the constructor lays out a fresh folder and Dispose deletes it. A test
 * first puts solution files in place, using Current for the hash that counts as up to date, and
 * then calls Check. Only errors add to the returned number; a warning leaves it as it is.
 */
using System.Diagnostics;
using Hookline.Engine.Logging;

namespace Hookline.Replay.Tests;

/// <summary>The solutions' part of --check, over a small content folder of two levels.</summary>
public sealed class SolutionCheckTests : IDisposable
{
    /// <summary>
    /// The first entry is the start scene and counts as no level: the error for an unknown level
    /// lists Hills and Lake only.
    /// </summary>
    private static readonly string[] Build = ["scenes/Start.json", "scenes/Hills.json", "scenes/Lake.json"];

    private readonly string _content = Directory.CreateTempSubdirectory("hookline-solutions-").FullName;

    public SolutionCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Directory.CreateDirectory(Path.Combine(_content, Solution.Folder));
        foreach (var scene in Build)
        {
            // With two dollar signs the single braces stay literal JSON and only {{scene}} is
            // filled in.
            File.WriteAllText(Path.Combine(_content, scene), $$"""{ "objects": [ { "name": "{{scene}}" } ] }""");
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private string FileOf(string level) => Solution.PathOf(_content, level);

    private string Current(string level) => LevelHash.Of(_content, $"scenes/{level}.json");

    private (int Problems, Logger Log) Check()
    {
        var log = new Logger { WriteToConsole = false, Capture = true };
        return (SolutionCheck.Run(_content, Build, log), log);
    }

    /// <summary>
    /// The first string is JSON text, the word "pipe", or a path starting with "/" to link to. HASH
    /// becomes the current hash of Hills, so a stale hash adds no entry of its own. In the first
    /// row, the touch [5, 1] is released before it is pressed.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // what stands in content/solutions/Hills.json, words of the one error
        { """{ "level": "Hills", "contentHash": "HASH", "wonOnFrame": 9, "touches": [[5, 1]] }""", "solutions/Hills.json: touches must be touches in a finger's order" },
        { """{ "level": "Lake", "contentHash": "HASH", "wonOnFrame": 9, "touches": [] }""", "solutions/Hills.json: level must be \"Hills\", the file's own name, not \"Lake\"" },
        { """{ "level": "Hills", "level": "Hills", "contentHash": "HASH", "wonOnFrame": 9, "touches": [] }""", "Duplicate property 'level'" },
        { "pipe", "solutions/Hills.json: cannot be read: " },
        { "/dev/zero", "holds more than 1 MiB" },
    };

    /// <summary>A damaged solution, one for another level, a pipe (which hung the autoplay tool) or a link to /dev/zero (read until memory ran out).</summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_bad_solution_file_is_one_error_naming_it_and_never_waited_on(string file, string words)
    {
        var path = FileOf("Hills");
        if (file == "pipe")
        {
            using var mkfifo = Process.Start("mkfifo", path);
            await mkfifo.WaitForExitAsync(TestContext.Current.CancellationToken);
        }
        else if (file.StartsWith('/'))
        {
            File.CreateSymbolicLink(path, file);
        }
        else
        {
            await File.WriteAllTextAsync(path, file.Replace("HASH", Current("Hills"), StringComparison.Ordinal), TestContext.Current.CancellationToken);
        }

        // Opening a pipe that nobody writes to blocks, so Check runs on a pool thread and the wait
        // gives up after 20 seconds. The timeout ends only the waiting; it does not stop a Check
        // that hangs.
        var (problems, log) = await Task.Run(Check, TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);

        Assert.Equal(1, problems);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(words, error.Message, StringComparison.Ordinal);
        // The message must stay on one line, even where it passes on the text of a caught failure.
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_solution_of_no_level_is_an_error_and_one_recorded_on_an_older_level_a_warning_with_the_command()
    {
        // One file for each outcome: Hills has a stale hash and gets a warning, Lake is current
        // and gets no entry, Forest has no scene in the build list and gets the error. Hence one
        // problem below, though two files are reported.
        new Solution("Hills", "an older hash", 10, [new Touch(1, 5)]).Write(FileOf("Hills"));
        new Solution("Lake", Current("Lake"), 10, [new Touch(1, 5)]).Write(FileOf("Lake"));
        new Solution("Forest", "x", 10, []).Write(FileOf("Forest"));

        var (problems, log) = Check();

        Assert.Equal(1, problems);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("solutions/Forest.json: there is no level 'Forest' in the build list (levels: Hills, Lake)", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("solutions/Hills.json: recorded on an older version of Hills; record it again with: " + Solution.RecordCommand("Hills"), StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("Lake.json", StringComparison.Ordinal));
    }
}
