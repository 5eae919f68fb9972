/*
 * Checks how a start gets its data folder: Resolve picks the path, Prepare makes it and returns
 * null or a reason it cannot be used, and Claim holds it for one copy of the program. Resolve
 * receives its variables through a function, so its cases do not depend on the real environment.
 * The other tests work on disk and remove their temporary folders in a finally block, even when an
 * assertion fails.
 */
using Hookline.Desktop.Hosting;

namespace Hookline.Desktop.Tests;

public class DataFolderTests
{
    /// <summary>
    /// The option and HOOKLINE_DATA_DIR are used as they stand, while the shared XDG and home
    /// locations get a Hookline folder of their own. An empty variable counts as unset, as the
    /// third row shows.
    /// </summary>
    [Theory]
    [InlineData("/tmp/a", "/tmp/env", "/xdg", "/tmp/a")]
    [InlineData(null, "/tmp/env", "/xdg", "/tmp/env")]
    [InlineData(null, "", "/xdg", "/xdg/Hookline")]
    [InlineData(null, null, null, "/home/p/.local/share/Hookline")]
    [InlineData(null, null, "relative/xdg", "/home/p/.local/share/Hookline")] // a relative XDG path is not valid
    public void The_data_folder_comes_from_the_option_then_the_variables_then_the_home_folder(
        string? given, string? hooklineDir, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOOKLINE_DATA_DIR"] = hooklineDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/p" };
        Assert.Equal(expected, DataFolder.Resolve(given, name => env.GetValueOrDefault(name), localAppData: null));
    }

    [Theory]
    [InlineData(null, null, "/users/p/AppData/Local/Hookline")] // the XDG variable means nothing there
    [InlineData(null, "/tmp/env", "/tmp/env")]
    [InlineData("/tmp/a", "/tmp/env", "/tmp/a")]
    public void Where_the_platform_has_a_local_application_data_folder_the_data_goes_there_unless_told_otherwise(
        string? given, string? hooklineDir, string expected)
    {
        // XDG_DATA_HOME and HOME are set on purpose: if either were followed here, the first row
        // would give another path.
        var env = new Dictionary<string, string?> { ["HOOKLINE_DATA_DIR"] = hooklineDir, ["XDG_DATA_HOME"] = "/xdg", ["HOME"] = "/users/p" };
        Assert.Equal(expected, DataFolder.Resolve(given, name => env.GetValueOrDefault(name), "/users/p/AppData/Local"));
    }

    [Theory]
    [InlineData("{file}", "is a file, not a folder")]
    [InlineData("{file}/sub", "cannot be made: '{file}' is a file")]
    [InlineData("/proc", "cannot be written to")] // read-only even for root
    public void A_data_folder_that_cannot_be_used_is_named_with_the_reason(string path, string expected)
    {
        // On a system without a mounted /proc this row has nothing to test, so it returns early
        // and counts as passed.
        if (path == "/proc" && !Directory.Exists("/proc/self"))
        {
            return;
        }
        var dir = Directory.CreateTempSubdirectory("hookline-data-").FullName;
        try
        {
            // A plain file sits where a folder is wanted; "{file}/sub" then asks for a folder
            // beneath it, and the reason must name the file in the way.
            var file = Path.Combine(dir, "taken");
            File.WriteAllText(file, "");
            var reason = DataFolder.Prepare(path.Replace("{file}", file, StringComparison.Ordinal));
            Assert.NotNull(reason);
            Assert.Contains(expected.Replace("{file}", file, StringComparison.Ordinal), reason, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', reason);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_usable_data_folder_is_made_and_left_empty()
    {
        // Neither this folder nor its parent exists yet, so Prepare has to make both levels.
        var dir = Path.Combine(Path.GetTempPath(), "hookline-data-" + Guid.NewGuid().ToString("N"), "nested");
        try
        {
            Assert.Null(DataFolder.Prepare(dir));
            // Whatever Prepare does to find out that the folder can be used, it must leave nothing
            // behind.
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
        }
    }

    [Fact]
    public void One_copy_owns_the_data_folder_and_a_second_is_told_which_process_has_it()
    {
        var dir = Directory.CreateTempSubdirectory("hookline-data-").FullName;
        try
        {
            // The block keeps the first claim alive while the second is tried; leaving it disposes
            // the claim, and only then can the folder be claimed again.
            using (var first = DataFolder.Claim(dir, out var none))
            {
                Assert.NotNull(first);
                Assert.Null(none);
                // Both claims come from this one process, so the lock must refuse even its own
                // holder, and the process named in the message is the test's own.
                Assert.Null(DataFolder.Claim(dir, out var problem));
                Assert.Contains($"Another copy of Hookline (process {Environment.ProcessId}) is using the data folder '{dir}'", problem, StringComparison.Ordinal);
                Assert.DoesNotContain('\n', problem!);
            }
            // Quitting (or a crash: the system drops the lock with the process) frees the folder for the next copy.
            using var next = DataFolder.Claim(dir, out _);
            Assert.NotNull(next);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
