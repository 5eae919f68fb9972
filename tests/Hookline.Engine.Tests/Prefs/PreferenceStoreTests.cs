/*
 * Runs PreferenceStore against real files in a temporary folder. Typically one store writes and
 * flushes, then a second one opened on the same path shows what reached the disk, while its
 * captured log shows whether it took the file for damaged. Other tests drive a headless game,
 * where RunFrame saves the changes of the frame, either directly or through a
 * BackgroundFileWriter. Two tests set the static hook AtomicFile.BeforeRenameForTests to stop or
 * hold a write just before its rename.
 */
using Hookline.Engine.IO;
using Hookline.Engine.Logging;
using Hookline.Engine.Prefs;

namespace Hookline.Engine.Tests.Prefs;

[Collection(nameof(AtomicFileSeam))]
public class PreferenceStoreTests
{
    /// <summary>
    /// Fixed so that the name of a set-aside file is known beforehand: this instant gives the
    /// suffix 20261222-100000, which a test below occupies with a folder.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 22, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A fresh log for each store keeps the entries of the writing store out of the assertions
    /// about the reading one.
    /// </summary>
    private static Logger NewLog() => new() { Capture = true, WriteToConsole = false };

    [Fact]
    public void Values_round_trip_through_the_file_with_types_and_defaults_kept()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var a = new PreferenceStore(path, NewLog(), Now);
        a.WriteInt("nextLevel", 3);
        a.WriteFloat("progress", 0.25f);
        a.WriteInt("weird key \"with\" quotes", -7);
        a.WriteFloat("gone", 1f);
        // Deleted before the flush, so the key must be missing from the file as well as from
        // memory.
        a.Delete("gone");
        a.Flush();

        var b = new PreferenceStore(path, NewLog(), Now);
        // The default differs from the stored value, so a lost key could not pass as a kept one.
        Assert.Equal(3, b.ReadInt("nextLevel", 1));
        Assert.Equal(0.25f, b.ReadFloat("progress"));
        Assert.Equal(-7, b.ReadInt("weird key \"with\" quotes"));
        Assert.False(b.Has("gone"));
        Assert.Equal(1, b.ReadInt("missing", 1));
        // A key holds one type: an int read of a float key gives the default.
        Assert.Equal(9, b.ReadInt("progress", 9));
    }

    [Fact]
    public void A_kill_between_write_and_rename_leaves_the_old_file_readable()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(path, NewLog(), Now);
        store.WriteInt("coins", 10);
        store.Flush();

        // Changed in memory only; the file still holds 10 when the interrupted write starts.
        store.WriteInt("coins", 20);
        AtomicFile.BeforeRenameForTests = _ => throw new IOException("killed");
        try
        {
            // Called directly rather than through the store's flush, so that the exception thrown
            // by the hook reaches the test.
            Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, store.Serialize()));
        }
        finally
        {
            // The hook is static: left in place, it would make later atomic writes in the same
            // process throw.
            AtomicFile.BeforeRenameForTests = null;
        }

        var log = NewLog();
        var reread = new PreferenceStore(path, log, Now);
        Assert.Equal(10, reread.ReadInt("coins"));
        // An empty log shows that the old file was read as a whole one, not set aside as damaged.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The cases are JSON cut off midway, a root that is an array, an int given as a string, an int
    /// with a fraction, and a section the store does not know.
    /// </summary>
    [Theory]
    [InlineData("{ \"int\": { \"coins\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"int\": { \"coins\": \"many\" } }")]
    [InlineData("{ \"int\": { \"coins\": 1.5 } }")]
    [InlineData("{ \"text\": { } }")]
    public void A_damaged_file_gives_one_warning_is_set_aside_and_the_store_starts_from_defaults(string content)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);
        var log = NewLog();
        var store = new PreferenceStore(path, log, Now);

        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        Assert.Equal(0, store.ReadInt("coins"));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The file is moved rather than copied, which leaves the path free for the next flush.
        Assert.False(File.Exists(path));

        store.WriteInt("coins", 1);
        store.Flush();
        Assert.Equal(content, File.ReadAllText(aside)); // the damaged copy is never overwritten
    }

    /// <summary>
    /// The keys cover the empty one, a section's own name, control characters, text outside ASCII
    /// and a lone surrogate. UTF-8 cannot encode a lone surrogate, so that key only comes back the
    /// same if the file holds it in an escaped form.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("int")]
    [InlineData("line\nbreak\ttab")]
    [InlineData("\u043a\u043b\u044e\u0447 \U0001F600")]
    [InlineData("half \ud800 pair")]
    public void Odd_keys_round_trip(string key)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var a = new PreferenceStore(path, NewLog(), Now);
        a.WriteInt(key, 7);
        a.Flush();
        var log = NewLog();
        var b = new PreferenceStore(path, log, Now);
        Assert.Empty(log.Entries);
        Assert.Equal(7, b.ReadInt(key));
    }

    /// <summary>
    /// JSON has no literal for NaN or the infinities. The last value rounds to the negative float
    /// nearest to zero, which would read back as zero if its digits were cut short.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(-1e-45f)]
    public void Floats_that_plain_json_cannot_hold_round_trip_and_the_frame_goes_on(float value)
    {
        using var dir = new TempDir();
        using var game = Headless.Create(dataPath: dir.Path);
        game.Start();
        game.Prefs.WriteFloat("progress", value);
        // Saved along with the awkward float, to show that such a value does not cost the other
        // keys their save.
        game.Prefs.WriteInt("coins", 5);
        game.RunFrame();
        game.RunFrame();

        var log = NewLog();
        var reread = new PreferenceStore(dir.File("prefs.json"), log, Now);
        Assert.Empty(log.Entries);
        // This holds for NaN too: Assert.Equal compares with Equals, where NaN equals itself, and
        // not with the == operator.
        Assert.Equal(value, reread.ReadFloat("progress"));
        Assert.Equal(5, reread.ReadInt("coins"));
    }

    /// <summary>
    /// A repeated key or section counts as damage; the store does not pick one of the two values.
    /// </summary>
    [Theory]
    [InlineData("{ \"int\": { \"coins\": 1, \"coins\": 2 } }")]
    [InlineData("{ \"int\": { }, \"int\": { } }")]
    [InlineData("{ \"float\": { \"progress\": \"lots\" } }")]
    public void Files_a_hand_edit_can_produce_are_set_aside_too(string content)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);
        var log = NewLog();
        var store = new PreferenceStore(path, log, Now);
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Entries).Level);
        Assert.False(store.Has("coins"));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_not_written_over()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "{ broken");
        Directory.CreateDirectory(path + ".damaged-20261222-100000"); // the name it would be moved to is taken by a folder
        var log = NewLog();
        var store = new PreferenceStore(path, log, Now);
        store.WriteInt("coins", 1);
        // The move failed, so the damaged text exists only under the original name, and this flush
        // must not replace it.
        store.Flush();

        Assert.Equal("{ broken", File.ReadAllText(path));
        Assert.Equal(1, store.ReadInt("coins")); // the session still plays from memory
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read_as_it_is()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // Written as bytes because File.WriteAllText adds no mark by default. A JSON parser handed
        // the mark as part of the text could reject a file that is otherwise whole.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{ \"int\": { \"nextLevel\": 3 } }"u8]);
        var log = NewLog();
        var store = new PreferenceStore(path, log, Now);
        Assert.Equal(3, store.ReadInt("nextLevel"));
        Assert.Empty(log.Entries);
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_left_alone_and_the_session_plays_from_memory()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        Directory.CreateDirectory(path);
        var log = NewLog();
        var store = new PreferenceStore(path, log, Now);
        // A hundred changed frames, so that a warning or a leftover file per attempt would pile up
        // and show in the checks below.
        for (var i = 0; i < 100; i++)
        {
            store.WriteInt("coins", i);
            store.FlushAtEndOfFrame();
        }
        Assert.Equal(99, store.ReadInt("coins"));
        var warning = Assert.Single(log.Entries);
        Assert.Contains("is a folder", warning.Message, StringComparison.Ordinal);
        Assert.True(Directory.Exists(path));
        // The folder is the only entry left: it was not renamed as damaged, and no temporary file
        // stayed beside it.
        Assert.Equal([path], Directory.GetFileSystemEntries(dir.Path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // written off the frame
    public void A_write_that_keeps_failing_is_reported_once_leaves_no_temporary_file_and_lands_when_it_can(bool background)
    {
        using var dir = new TempDir();
        // Declared before the game, so it is disposed after it, and the game can still finish its
        // last write through it.
        using var writer = new BackgroundFileWriter();
        using var game = Headless.Create(dataPath: dir.Path);
        if (background)
        {
            game.Prefs.Writer = writer;
        }
        game.Start();
        var path = dir.File("prefs.json");
        game.Prefs.WriteInt("coins", 1);
        game.RunFrame();
        // Waits for the write handed over by the frame; in the case without a background writer
        // nothing was handed over.
        writer.Flush();

        // The file turns into something that cannot be written over, mid-run.
        File.Delete(path);
        // A file cannot be renamed over a folder, so from here on the writes fail.
        Directory.CreateDirectory(path);
        for (var i = 0; i < 300; i++)
        {
            game.Prefs.WriteInt("coins", 100 + i);
            game.RunFrame();
            // A slow disk: the frames go on while a write is on its way; here each one lands before the next frame.
            writer.Flush();
        }
        Assert.Single(game.Log.ExpectError("Could not write preferences"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        Directory.Delete(path);
        // Failed writes are retried after a growing pause of at most MaxBackoffFrames frames, so
        // the loop outlasts the longest one. It changes no preference: the value still waiting has
        // to be retried by itself.
        for (var i = 0; i <= PreferenceStore.MaxBackoffFrames + 1; i++)
        {
            game.RunFrame();
            writer.Flush();
        }
        // The last of the 300 failing frames wrote 100 + 299 = 399.
        Assert.Contains("\"coins\": 399", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("could be written again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_with_a_writer_hands_the_write_over_and_quitting_waits_for_it()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        using var writer = new BackgroundFileWriter();
        // Not a using declaration, because Dispose is itself the step under test and has to run
        // while the hook is set.
        var game = Headless.Create(dataPath: dir.Path);
        game.Prefs.Writer = writer;
        game.Start();
        var gameThread = Environment.CurrentManagedThreadId;
        var renamedOn = new List<int>();
        using var release = new ManualResetEventSlim();
        // The disk is slow: the first write is held before its rename until the frames below have run.
        AtomicFile.BeforeRenameForTests = _ =>
        {
            lock (renamedOn)
            {
                renamedOn.Add(Environment.CurrentManagedThreadId);
            }
            // Only the game thread sets the event. If a frame did the write itself it would block
            // here, and the time limit turns that deadlock into a failed assertion.
            release.Wait(TimeSpan.FromSeconds(10));
        };
        try
        {
            game.Prefs.WriteInt("nextLevel", 2);
            game.RunFrame();
            // Later changes while that write is held: merged into one more write, none lost.
            for (var i = 3; i <= 6; i++)
            {
                game.Prefs.WriteInt("nextLevel", i);
                game.RunFrame();
            }
            Assert.True(writer.Pending);
            // Has to come before Dispose, which waits for the write being held.
            release.Set();
            game.Dispose(); // quit: waits for what was handed over
        }
        finally
        {
            AtomicFile.BeforeRenameForTests = null;
        }

        Assert.Equal(6, new PreferenceStore(path, NewLog(), Now).ReadInt("nextLevel"));
        // Covers the write finished during quitting too: even then the rename happens away from
        // the game thread.
        Assert.DoesNotContain(gameThread, renamedOn);
        // The first write, then at most one more for the four frames that came while it was held.
        Assert.InRange(renamedOn.Count, 1, 2);
        Assert.Equal([path], Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void Writes_of_a_frame_reach_disk_by_the_end_of_that_frame()
    {
        using var dir = new TempDir();
        using var game = Headless.Create(dataPath: dir.Path);
        game.Start();
        game.Prefs.WriteInt("nextLevel", 2);
        // No writer is set here, so the file is complete when RunFrame returns and can be read
        // without waiting.
        game.RunFrame();
        Assert.Contains("\"nextLevel\": 2", File.ReadAllText(dir.File("prefs.json")), StringComparison.Ordinal);
    }
}

/// <summary>
/// Tests in this collection do not run beside other collections, whose atomic writes would
/// otherwise run into the static hook.
/// </summary>
[CollectionDefinition(nameof(AtomicFileSeam), DisableParallelization = true)]
public sealed class AtomicFileSeam
{
}
