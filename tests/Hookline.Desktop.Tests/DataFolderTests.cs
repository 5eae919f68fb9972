using Hookline.Desktop.Hosting;

namespace Hookline.Desktop.Tests;

public class DataFolderTests
{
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
        Assert.Equal(expected, DataFolder.Resolve(given, name => env.GetValueOrDefault(name)));
    }
}
