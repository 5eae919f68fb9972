/*
 * Checks how the desktop program's command line is read and refused. Nearly every test hands
 * CommandLine.Parse an argument array, then looks at the options that come back or at the message
 * of the ArgumentException it throws. The remaining tests ask ProgramInfo for its version and
 * error lines and DesktopHost for its answer to a missing display. xUnit makes a new instance of
 * the class for each test case, so the temporary folder and the files the constructor puts in it
 * belong to that case alone, and Dispose removes them.
 */
using Hookline.Desktop.Hosting;

namespace Hookline.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the folder exists by the time files
    /// are written into it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hookline-cli-").FullName;
    private readonly string _content;

    /// <summary>
    /// Lays out the kinds of path the tests need: a plain file, a content folder with a build list,
    /// and _dir itself, which has no build.json directly inside. The row expecting "holds no
    /// build.json" relies on that last point.
    /// </summary>
    public CommandLineTests()
    {
        File.WriteAllText(Path.Combine(_dir, "file.txt"), "");
        _content = Directory.CreateDirectory(Path.Combine(_dir, "content")).FullName;
        File.WriteAllText(Path.Combine(_content, "build.json"), "{}");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Defaults_are_a_1280_by_720_window_with_nothing_else_asked()
    {
        // Frames and Screenshot are null when not asked for, so "no limit given" stays distinct
        // from any number.
        var o = CommandLine.Parse([]);
        Assert.Equal((1280, 720, false, null, null, false), (o.Width, o.Height, o.Fullscreen, o.Frames, o.Screenshot, o.Help));
    }

    [Fact]
    public void Every_option_is_read()
    {
        // --screenshot comes with --frames because it is refused alone. The seed of -12 shows that
        // a value starting with a dash is still read as the value of --seed, not as another
        // option.
        var o = CommandLine.Parse(["--window", "800x600", "--fullscreen", "--data-dir", "/tmp/d", "--screenshot", "a.png", "--frames", "90", "--seed", "-12"]);
        Assert.Equal((800, 600, true, true, "/tmp/d", "a.png", 90, -12), (o.Width, o.Height, o.WindowGiven, o.Fullscreen, o.DataDir, o.Screenshot, o.Frames, o.Seed));
        Assert.True(CommandLine.Parse(["--bench-cubes"]).BenchCubes);
        Assert.True(CommandLine.Parse(["--check"]).Check);
        Assert.True(CommandLine.Parse(["--demo"]).Demo);
        Assert.True(CommandLine.Parse(["--no-analytics"]).NoAnalytics);
        Assert.Equal("shots.txt", CommandLine.Parse(["--input-script", "shots.txt"]).InputScript);
        // This path must be real: Parse refuses a --content folder that is missing or has no
        // build.json.
        Assert.Equal(_content, CommandLine.Parse(["--content", _content]).ContentDir);
        // The level after --autoplay is optional, so whether it was asked for and where it starts
        // are two separate options: alone it gives true and null, with a name it gives true and
        // that name.
        Assert.Equal((true, null), (CommandLine.Parse(["--autoplay"]).Autoplay, CommandLine.Parse(["--autoplay"]).AutoplayFrom));
        Assert.Equal((true, "LevelKnife"), (CommandLine.Parse(["--autoplay", "LevelKnife"]).Autoplay, CommandLine.Parse(["--autoplay", "LevelKnife"]).AutoplayFrom));
        Assert.False(CommandLine.Parse(["--fullscreen"]).Autoplay);
        Assert.Equal("shots", CommandLine.Parse(["--level-shots", "shots"]).LevelShots);
        Assert.Equal((true, false), (CommandLine.Parse(["--verbose"]).Verbose, CommandLine.Parse([]).Verbose));
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--fullscreen --version")] // asked for beside others, it still only prints
    public void Version_is_asked_for_and_nothing_else_is_started(string line)
    {
        var o = CommandLine.Parse(line.Split(' '));
        Assert.True(o.Version);
        Assert.False(o.Help);
    }

    [Fact]
    public void The_version_line_names_the_product_and_the_version_the_build_stamped()
    {
        // The anchors make this the whole line: three numbers, then at most one commit suffix in
        // lower-case hexadecimal, as in "Hookline 1.2.3 (commit 0a1b)".
        Assert.Matches(@"^Hookline \d+\.\d+\.\d+( \(commit [0-9a-f]+\))?$", ProgramInfo.VersionLine);
        // In .NET's Version the third number is called Build; the fourth, Revision, is not part of
        // the line.
        var stamped = typeof(ProgramInfo).Assembly.GetName().Version!;
        Assert.StartsWith($"Hookline {stamped.Major}.{stamped.Minor}.{stamped.Build}", ProgramInfo.VersionLine, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--fulscreen", "did you mean --fullscreen?")]   // a letter left out
    [InlineData("--fullscreeen", "did you mean --fullscreen?")] // one too many
    [InlineData("--verbsoe", "did you mean --verbose?")]        // two swapped
    [InlineData("-frames", "did you mean --frames?")]          // one dash
    [InlineData("--Check", "did you mean --check?")]           // wrong case
    [InlineData("--auto", "did you mean --autoplay?")]         // the start of one option only
    [InlineData("--frobnicate", "Unknown option '--frobnicate'. Try --help.")] // near nothing: no guess
    [InlineData("--d", "Unknown option '--d'. Try --help.")]   // the start of two (--data-dir, --demo): no guess
    [InlineData("stray", "Unknown argument 'stray'")]
    public void A_mistyped_option_is_answered_with_the_one_it_is_nearest(string token, string expected)
    {
        // The token is passed whole as the only argument, so the message can be about nothing
        // else.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse([token]));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("'x' is not a level.", "level", "'x' is not a level.")]
    [InlineData("a message", null, "a message")]
    public void An_argument_exception_reads_without_the_name_of_our_parameter(string message, string? parameter, string expected)
    {
        // .NET adds " (Parameter 'level')" to Message when a parameter name is given. MessageOf
        // must return the text without that ending, and must leave a message without a parameter
        // name as it is.
        var e = new ArgumentException(message, parameter);
        Assert.Equal(expected, ProgramInfo.MessageOf(e));
    }

    /// <summary>
    /// The prefix goes only before a message that does not already open with the program's name;
    /// otherwise the second row would read "Hookline: Hookline could not open its window."
    /// </summary>
    [Theory]
    [InlineData("--frames needs a whole number.", "Hookline: --frames needs a whole number.")]
    [InlineData("Hookline could not open its window.", "Hookline could not open its window.")] // names itself already
    public void An_error_line_starts_with_the_program_name(string message, string expected)
        => Assert.Equal(expected, ProgramInfo.ErrorLine(message));

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_every_option_the_readme_documents(string flag)
    {
        var o = CommandLine.Parse([flag]);
        Assert.True(o.Help);
        // The help is compared with this hand-kept list, not with the readme itself, so a new
        // option is covered only once it is added here.
        foreach (var option in new[] { "--window", "--fullscreen", "--data-dir", "--frames", "--screenshot", "--seed", "--bench-cubes", "--check", "--content", "--no-analytics", "--demo", "--input-script", "--autoplay", "--level-shots", "--verbose", "--version", "--help" })
        {
            Assert.Contains(option, o.HelpText);
        }
    }

    /// <summary>
    /// Some rows hold two mistakes and fix which one is reported: with "--screenshot a.png --frames
    /// ten" it is the bad number, not a missing --frames. 2147483648 is one more than an int can
    /// hold, so it must be refused rather than wrapped round. "--data-dir --fullscreen" shows that
    /// an option's name is not taken as the missing path.
    /// </summary>
    [Theory]
    [InlineData("--window 800", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 10x10", "between 160x120")]
    [InlineData("--window -800x600", "--window needs")]
    [InlineData("--frames 0", "at least 1, not '0'")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--frames", "--frames")]
    [InlineData("--seed 1.5", "--seed needs a whole number from -2147483648 to 2147483647, not '1.5'")]
    [InlineData("--seed 2147483648", "not '2147483648'")]
    [InlineData("--data-dir --fullscreen", "--data-dir")]
    [InlineData("--data-dir a --data-dir b", "--data-dir")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--frames -1 --screenshot a.png", "--frames needs a whole number of frames of at least 1, not '-1'")]
    [InlineData("--screenshot a.png --frames ten", "not 'ten'")]
    [InlineData("--frames 5 --screenshot a.png --screenshot b.png", "'--screenshot' expects a single argument")]
    [InlineData("--screenshot a.png --screenshot b.png", "--screenshot")]
    [InlineData("--frobnicate", "'--frobnicate'")]
    public void Bad_arguments_are_refused_in_one_line_naming_the_argument(string line, string expected)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--content")]
    [InlineData("--input-script")]
    [InlineData("--screenshot")]
    public void An_empty_path_is_refused_naming_its_option(string option)
    {
        // The arguments are built as an array so that the empty one is plain to see. --frames 1 is
        // there for the --screenshot row, which would otherwise be refused for lacking it instead
        // of for its empty path.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse([option, "", "--frames", "1"]));
        Assert.Contains($"{option} needs a path, not an empty one", e.Message);
    }

    [Theory]
    [InlineData("--content {missing}", "--content '{missing}': no such folder")]
    [InlineData("--content {file}", "is a file")]
    [InlineData("--content {dir}", "holds no build.json")]
    [InlineData("--frames 1 --screenshot {dir}", "is a folder; it needs a file name")]
    [InlineData("--frames 1 --screenshot {missing}/shot.png", "does not exist")]
    [InlineData("--input-script {dir}", "is a folder")]
    [InlineData("--level-shots {file}", "is a file; it needs a folder")]
    [InlineData("--autoplay --input-script {file}", "go with neither --input-script nor --demo")]
    public void A_path_of_the_wrong_kind_is_refused_before_anything_starts(string line, string expected)
    {
        // Attribute values must be constants, but the temporary folder is known only at run time,
        // so the rows carry placeholders that are filled in here. The "missing" path is never
        // created. The line is split after the filling in, so each path has to be free of spaces
        // to stay one argument.
        var args = line.Replace("{missing}", Path.Combine(_dir, "missing"), StringComparison.Ordinal)
            .Replace("{file}", Path.Combine(_dir, "file.txt"), StringComparison.Ordinal)
            .Replace("{dir}", _dir, StringComparison.Ordinal)
            .Split(' ');
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(expected.Replace("{missing}", Path.Combine(_dir, "missing"), StringComparison.Ordinal), e.Message);
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(":0", null, false)]
    [InlineData(null, "wayland-0", false)]
    public void A_missing_display_is_reported_before_any_window_call(string? display, string? wayland, bool refused)
    {
        // The variables are looked up through a function, so the cases do not depend on the
        // display of the machine running them. An empty value counts as unset, and either variable
        // alone is enough.
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        var reason = DesktopHost.NoDisplayReason(Env);
        // A null reason means that a display was found.
        Assert.Equal(refused, reason is not null);
        if (refused)
        {
            Assert.Contains("xvfb-run", reason);
        }
    }
}
