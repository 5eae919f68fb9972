/*
 * Checks what a Logger leaves in its file, in memory and on the console. Each test logs to a path
 * in its own temporary folder, and reads the files or captured console text back after the logger
 * is disposed. Two tests replace the process-wide Console writers, so the class belongs to the
 * ConsoleRedirect collection and those tests restore the writers in a finally.
 */
using Hookline.Engine.Logging;

namespace Hookline.Engine.Tests.Logs;

/// <summary>The log file stays bounded: repeats are counted, the file rotates, a file that fails is given up.</summary>
[Collection(nameof(ConsoleRedirect))]
public sealed class LoggerTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Cuts each line after its first space, so that tests compare from the level on. A line with
    /// no space stays whole, since IndexOf gives -1 and the cut then starts at 0.
    /// </summary>
    private string[] FileLines(string name = "hookline.log")
        => [.. File.ReadAllLines(_dir.File(name)).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..])];

    [Fact]
    public void An_error_written_every_frame_is_written_once_and_counted()
    {
        var path = _dir.File("hookline.log");
        using (var log = new Logger { WriteToConsole = false, Capture = true })
        {
            Assert.True(log.OpenFile(path));
            // 2500 errors pass the counts of 10, 100 and 1,000 but not 10,000, so the rest can
            // only appear in the closing total.
            for (var i = 0; i < 2500; i++)
            {
                // The message has two lines, but the repeat notes carry only its first one.
                log.Error("Physics: the ball has no shape\n   at a stack trace line");
                log.Debug("Loaded"); // debug messages are the game's own story: never folded
            }
            log.Warning("something else");
            Assert.Equal(2500, log.Entries.Count(e => e.Level == LogLevel.Error)); // in memory, every one
        }

        var lines = FileLines();
        Assert.Equal(1, lines.Count(l => l == "[ERROR] Physics: the ball has no shape"));
        Assert.Equal(2500, lines.Count(l => l == "[DEBUG] Loaded"));
        // Skip(1) drops the first, full writing of the error, which is counted above. The total
        // must come after the warning, so a different message in between does not bring it
        // forward.
        Assert.Equal(
            ["[ERROR] (the same 10 times so far) Physics: the ball has no shape",
             "[ERROR] (the same 100 times so far) Physics: the ball has no shape",
             "[ERROR] (the same 1,000 times so far) Physics: the ball has no shape",
             "[WARNING] something else",
             "[ERROR] (the same 2,500 times in all) Physics: the ball has no shape"],
            lines.Where(l => !l.StartsWith("[DEBUG]", StringComparison.Ordinal) && !l.Contains("stack trace line", StringComparison.Ordinal)).Skip(1));
    }

    [Fact]
    public void The_file_rotates_at_its_size_and_keeps_one_older_file()
    {
        var path = _dir.File("hookline.log");
        using (var log = new Logger { WriteToConsole = false, MaxFileBytes = 4000 })
        {
            log.OpenFile(path);
            // Each line takes more than 30 bytes, so 1000 of them are over 30,000 against a limit
            // of 4000: the file rotates several times and older files must be dropped.
            for (var i = 0; i < 1000; i++)
            {
                log.Debug($"line {i:D4} of a long run");
            }
        }

        Assert.InRange(new FileInfo(path).Length, 1, 4000);
        // The older file was nearly full when it was set aside, hence the lower bound of 3000; the
        // current one may have only just been started.
        Assert.InRange(new FileInfo(path + ".1").Length, 3000, 4000);
        Assert.Equal(2, Directory.GetFiles(_dir.Path).Length);
        Assert.Equal("[DEBUG] line 0999 of a long run", FileLines()[^1]);
        static int Number(string line) => int.Parse(line.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Number(FileLines("hookline.log.1")[^1]) + 1, Number(FileLines()[0])); // nothing lost between the two
    }

    [Theory]
    [InlineData(LogLevel.Warning, new[] { "[WARNING] a warning", "[ERROR] an error" })] // a player's start
    [InlineData(LogLevel.Debug, new[] { "[DEBUG] a debug line", "[WARNING] a warning", "[ERROR] an error" })] // --verbose
    public void The_console_shows_from_its_level_up_while_the_file_keeps_every_line(LogLevel consoleLevel, string[] onConsole)
    {
        var path = _dir.File("hookline.log");
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var (outBefore, errorBefore) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            // Declared inside the try, so the logger is disposed before the finally restores the
            // console and before the file is read.
            using var log = new Logger { ConsoleLevel = consoleLevel };
            log.OpenFile(path);
            log.Debug("a debug line");
            log.Warning("a warning");
            log.Error("an error");
        }
        finally
        {
            Console.SetOut(outBefore);
            Console.SetError(errorBefore);
        }
        // Other tests may write to the console meanwhile: only the lines of this log are looked at.
        string[] mine = ["a debug line", "a warning", "an error"];
        var shown = (output + errors.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => mine.Any(m => l.EndsWith(m, StringComparison.Ordinal)));
        // Joining the two streams loses the order in which lines were written, so both sides are
        // sorted first.
        Assert.Equal(onConsole.Order(StringComparer.Ordinal), shown.Order(StringComparer.Ordinal));
        Assert.DoesNotContain("a debug line", errors.ToString(), StringComparison.Ordinal); // debug lines go to standard output only
        Assert.Equal(["[DEBUG] a debug line", "[WARNING] a warning", "[ERROR] an error"], FileLines());
    }

    [Theory]
    [InlineData("/dev/full", "cannot be written")] // every write fails: no space left on the device
    [InlineData("{dir}", "cannot be opened")]      // a folder where the file should be
    public void A_log_file_that_fails_is_given_up_with_one_line_and_the_game_goes_on(string path, string expected)
    {
        // Where the device does not exist, the case ends here without checking anything.
        if (path == "/dev/full" && !File.Exists(path))
        {
            return;
        }
        // Attribute arguments must be constants, so the temporary folder's path is filled in here.
        path = path.Replace("{dir}", _dir.Path, StringComparison.Ordinal);
        using var console = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        try
        {
            using var log = new Logger { WriteToConsole = false, Capture = true };
            log.OpenFile(path);
            for (var i = 0; i < 100; i++)
            {
                log.Error($"error {i}");
            }
            Assert.Equal(100, log.Entries.Count);
        }
        finally
        {
            Console.SetError(before);
        }
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A hundred errors but a single line naming the path: the file is given up, not retried
        // for each message. That line reaches standard error although WriteToConsole is off.
        var line = Assert.Single(lines, l => l.Contains(path, StringComparison.Ordinal));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Contains("the console only", line, StringComparison.Ordinal);
    }
}

/// <summary>
/// Keeps the tests of this collection from running in parallel with other collections, because they
/// swap Console writers that the whole process shares. The class is empty, as it only carries the
/// attribute and the name.
/// </summary>
[CollectionDefinition(nameof(ConsoleRedirect), DisableParallelization = true)]
public sealed class ConsoleRedirect
{
}
