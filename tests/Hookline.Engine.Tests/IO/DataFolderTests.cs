/*
 * Checks the order in which DataFolder.Resolve picks the data folder. The variables come from a
 * dictionary through a lookup function, so the machine's own environment has no effect on the
 * result.
 */
using Hookline.Engine.IO;

namespace Hookline.Engine.Tests.IO;

public class DataFolderTests
{
    [Theory]
    [InlineData("--data-dir /tmp/a", "/tmp/env", "/xdg", "/tmp/a")]
    [InlineData("--level 3 --data-dir /tmp/a", null, null, "/tmp/a")]
    [InlineData("", "/tmp/env", "/xdg", "/tmp/env")]
    [InlineData("", "", "/xdg", "/xdg/Hookline")]
    [InlineData("", null, null, "/home/p/.local/share/Hookline")]
    [InlineData("--data-dir", null, "/xdg", "/xdg/Hookline")] // no folder after the option
    [InlineData("", null, "relative/xdg", "/home/p/.local/share/Hookline")] // a relative XDG path is not valid
    public void The_data_folder_comes_from_the_option_then_the_variables_then_the_home_folder(
        string args, string? hooklineDir, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOOKLINE_DATA_DIR"] = hooklineDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/p" };
        // Dropping empty entries turns "" into no arguments at all, not into one empty argument.
        var argv = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, DataFolder.Resolve(argv, name => env.GetValueOrDefault(name)));
    }
}
