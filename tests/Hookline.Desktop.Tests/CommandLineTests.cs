using Hookline.Desktop.Hosting;

namespace Hookline.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Defaults_are_a_1280_by_720_window_with_nothing_else_asked()
    {
        var o = CommandLine.Parse([]);
        Assert.Equal((1280, 720, false, null, null, false), (o.Width, o.Height, o.Fullscreen, o.Frames, o.Screenshot, o.Help));
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = CommandLine.Parse(["--window", "800x600", "--fullscreen", "--data-dir", "/tmp/d", "--screenshot", "a.png", "--frames", "90"]);
        Assert.Equal((800, 600, true, "/tmp/d", "a.png", 90), (o.Width, o.Height, o.Fullscreen, o.DataDir, o.Screenshot, o.Frames));
        Assert.True(CommandLine.Parse(["--bench-cubes"]).BenchCubes);
        Assert.True(CommandLine.Parse(["-h"]).Help);
    }

    [Theory]
    [InlineData("--window 800", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 10x10", "between 160x120")]
    [InlineData("--window -800x600", "--window needs")]
    [InlineData("--frames 0", "at least 1, not '0'")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--data-dir --fullscreen", "--data-dir needs a value")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--frobnicate", "Unknown argument '--frobnicate'")]
    public void Bad_arguments_are_refused_naming_the_argument(string line, string expected)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(":0", null, false)]
    [InlineData(null, "wayland-0", false)]
    public void A_missing_display_is_reported_before_any_window_call(string? display, string? wayland, bool refused)
    {
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        var reason = DesktopHost.NoDisplayReason(Env);
        Assert.Equal(refused, reason is not null);
        if (refused)
        {
            Assert.Contains("xvfb-run", reason);
        }
    }
}
