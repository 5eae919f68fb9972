/*
 * Tests the analytics recorder through the file it leaves behind: one JSON object per line,
 * appended across runs, moved aside at a size cap and given up when it cannot be written. Events
 * are queued by the caller and written by a separate writer, so a test has to call `Flush` or
 * dispose the recorder before it reads the file. Failures must reach the log as a warning and not
 * the caller as an exception.
 */
using System.Text.Json;
using Hookline.Engine.Timing;
using Sink = Hookline.Engine.Analytics.AnalyticsRecorder;

namespace Hookline.Engine.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// Just a name at this point: the folder is left for the recorder to create, unless a test
    /// needs something in it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hookline-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that returns early never creates the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Reads the file anew on each use, so it shows what had been written by then.
    /// </summary>
    private string[] Lines => File.ReadAllLines(Path.Combine(_dir, Sink.FileName));

    [Fact]
    public void Events_are_appended_as_json_lines_with_time_session_event_and_fields()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        // Leaving the block disposes the recorder, which gets its two events to disk before the
        // second one opens the same file.
        using (var analytics = new Sink(_dir, clock))
        {
            analytics.GameStarted("3");
            // The manual clock moves only here, so the second event must be stamped exactly 1.5
            // seconds after the first.
            clock.Advance(1.5);
            analytics.GameFinished(true, 1200, "3", new Dictionary<string, object> { ["coins"] = 900, ["mode"] = "knife", ["ratio"] = 0.5 });
        }
        using (var second = new Sink(_dir, clock))
        {
            second.GameStarted("4");
        }

        // Parsing line by line also proves that each event is complete JSON on a line of its own.
        // Three lines mean the second recorder appended to the file and did not replace it.
        var lines = Lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal("2026-03-01T12:00:00.000Z", lines[0].GetProperty("time").GetString());
        Assert.Equal("GameStarted", lines[0].GetProperty("event").GetString());
        Assert.Equal("3", lines[0].GetProperty("fields").GetProperty("level").GetString());
        var finished = lines[1].GetProperty("fields");
        Assert.Equal("2026-03-01T12:00:01.500Z", lines[1].GetProperty("time").GetString());
        Assert.True(finished.GetProperty("completed").GetBoolean());
        Assert.Equal(1200, finished.GetProperty("score").GetInt32());
        Assert.Equal(900, finished.GetProperty("extra").GetProperty("coins").GetInt32());
        Assert.Equal("knife", finished.GetProperty("extra").GetProperty("mode").GetString());
        // One run shares a session id; the next run gets another, random one.
        var session = lines[0].GetProperty("session").GetString()!;
        Assert.Equal(32, session.Length);
        Assert.Equal(session, lines[1].GetProperty("session").GetString());
        Assert.NotEqual(session, lines[2].GetProperty("session").GetString());
    }

    /// <summary>
    /// `Flush` returns true once the queue is empty within the time given, so all 200 lines can be
    /// read while the recorder is still open.
    /// </summary>
    [Fact]
    public void Flush_waits_for_the_writer_and_a_disabled_service_writes_nothing()
    {
        using var analytics = new Sink(_dir, new ManualClock());
        for (var i = 0; i < 200; i++)
        {
            analytics.GameStarted(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(200, Lines.Length);

        using var off = new Sink(Path.Combine(_dir, "off"), new ManualClock(), enabled: false);
        off.GameStarted("1");
        Assert.False(off.Enabled);
        // Being disabled must leave no trace, not even an empty file.
        Assert.False(File.Exists(Path.Combine(_dir, "off", Sink.FileName)));
    }

    [Fact]
    public void An_unwritable_data_folder_drops_events_without_failing_the_caller()
    {
        Directory.CreateDirectory(_dir);
        // With a file at this path the folder cannot be created, so each write fails.
        File.WriteAllText(Path.Combine(_dir, "blocked"), "a file where the folder should be");
        using var game = Headless.Create(dataPath: Path.Combine(_dir, "blocked"));
        using var analytics = new Sink(game.DataPath, game.Clock, log: game.Log);

        analytics.GameStarted("1");
        analytics.GameFinished(false, 0, "1");

        // Dropped events count as dealt with: the flush succeeds instead of waiting for a write
        // that cannot happen.
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
        Assert.Contains(game.Log.Entries, e => e.Message.StartsWith("Analytics: cannot write", StringComparison.Ordinal));
    }

    public static TheoryData<string> Failing => ["/dev/full", "folder"];

    /// <summary>
    /// A full disk (every write refused, as /dev/full does) or a folder where the file should be: the events are
    /// dropped with one warning, and neither a flush nor the quit throws (the quit used to rethrow the failed
    /// flush as an AggregateException and leave the log open and the win unsaved).
    /// </summary>
    [Theory]
    [MemberData(nameof(Failing))]
    public void A_file_that_cannot_be_written_is_given_up_once_and_the_game_still_quits_cleanly(string failure)
    {
        if (failure == "/dev/full" && !File.Exists("/dev/full"))
        {
            return;
        }
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, Sink.FileName);
        // Two kinds of failure: a folder under the file's name cannot be opened as a file, while
        // the link to `/dev/full` opens but refuses the data.
        if (failure == "folder")
        {
            Directory.CreateDirectory(file);
        }
        else
        {
            File.CreateSymbolicLink(file, failure);
        }
        var logPath = Path.Combine(_dir, "hookline.log");
        var game = Headless.Create(dataPath: _dir);
        game.Log.OpenFile(logPath);
        var analytics = new Sink(_dir, game.Clock, log: game.Log);
        // A hundred events against one expected warning: the recorder has to stop reporting after
        // the first failure.
        for (var i = 0; i < 100; i++)
        {
            analytics.GameFinished(true, i, "2");
        }
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
        // Stands for the player's progress, which must still be saved when the game is disposed.
        game.Prefs.WriteInt("nextLevel", 3);

        // The recorder goes first because it writes to the game's log, which the game closes.
        analytics.Dispose();
        game.Dispose();

        // Counted after both disposals, so a second warning from the final flush would be caught
        // too.
        Assert.Single(game.Log.Entries, e => e.Message.StartsWith("Analytics: cannot write", StringComparison.Ordinal));
        Assert.Contains("\"nextLevel\": 3", File.ReadAllText(Path.Combine(_dir, "prefs.json")), StringComparison.Ordinal);
        // The log was closed: another writer may now take the file over and find every line in it.
        using (var again = new FileStream(logPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        using (var reader = new StreamReader(again))
        {
            Assert.Contains("Analytics: cannot write", reader.ReadToEnd(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_file_moves_aside_at_its_size_cap_so_it_never_grows_without_end()
    {
        // Time, session and event name alone take 67 characters, so 100 lines exceed 6700 bytes.
        // Two files of at most 2000 bytes cannot hold that, so the move must happen more than
        // once, and older events are lost.
        using (var analytics = new Sink(_dir, new ManualClock()) { MaxFileBytes = 2000 })
        {
            for (var i = 0; i < 100; i++)
            {
                analytics.GameStarted(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        var current = new FileInfo(Path.Combine(_dir, Sink.FileName));
        var older = new FileInfo(current.FullName + ".1");
        // The lower bound of 1 rules out an empty file left over from a move.
        Assert.InRange(current.Length, 1, 2000);
        Assert.InRange(older.Length, 1, 2000);
        // Each line must parse, so no event may be split between the two files.
        Assert.Equal(["GameStarted"], Lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).Distinct());
        // The newest event has to be in the current file, not in the one moved aside.
        Assert.Equal("99", JsonDocument.Parse(Lines[^1]).RootElement.GetProperty("fields").GetProperty("level").GetString());
    }
}
