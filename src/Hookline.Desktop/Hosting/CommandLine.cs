using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Hookline.Desktop.Hosting;

/// <summary>What the program was asked to do.</summary>
internal sealed record CommandLineOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public string? DataDir { get; init; }

    /// <summary>Save a PNG of the last frame here and exit (needs <see cref="Frames"/>).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Run this many frames on the fixed 1/60 s clock, then exit 0.</summary>
    public int? Frames { get; init; }

    /// <summary>Seed of the game's random numbers (coin rewards, shattering); fixed in a <c>--frames</c> run when not given.</summary>
    public int? Seed { get; init; }

    /// <summary>Draw the cube benchmark (instanced against one draw call per cube) and print the figures.</summary>
    public bool BenchCubes { get; init; }

    public bool Help { get; init; }

    /// <summary>Print the program's name and version, then exit.</summary>
    public bool Version { get; init; }

    /// <summary>The debug lines of the log go to the console too (the log file keeps them always).</summary>
    public bool Verbose { get; init; }

    /// <summary>The help text, when <see cref="Help"/> was asked for.</summary>
    public string HelpText { get; init; } = "";

    /// <summary>Validate every scene of the build list headless, report every problem, exit 1 if any.</summary>
    public bool Check { get; init; }

    /// <summary>Folder of the scenes and assets; the program's own (see <c>ContentLocator</c>) when not given.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Show the built-in demo scene instead of the content.</summary>
    public bool Demo { get; init; }

    /// <summary>Record no analytics events.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>Pointer input from this script file instead of the mouse (see <c>InputScript</c>).</summary>
    public string? InputScript { get; init; }

    /// <summary>True when --window was given (it then wins over the project's window size).</summary>
    public bool WindowGiven { get; init; }

    /// <summary>The game plays itself with the recorded solutions until a key or a click hands it over.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the level (scene name) it starts on; null for the first level.</summary>
    public string? AutoplayFrom { get; init; }

    /// <summary>Play every level by itself and save a picture of each one mid-play, and a contact sheet, in this folder.</summary>
    public string? LevelShots { get; init; }
}

/// <summary>
/// The program's options, parsed with System.CommandLine. A value that cannot be used (unknown option,
/// missing or malformed value, an empty path, an option given twice, a folder where a file is wanted) is
/// an <see cref="ArgumentException"/> whose one-line message names the option.
/// </summary>
internal static class CommandLine
{
    private sealed class Options
    {
        public readonly Option<(int W, int H)?> Window = new("--window")
        {
            Description = "window size in pixels (default 1280x720)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };

        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "start in borderless fullscreen (F11 or Alt+Enter toggles)" };

        public readonly Option<string?> DataDir = PathOption("--data-dir", "DIR", "keep preferences, the log and analytics in DIR");

        public readonly Option<int?> Frames = new("--frames")
        {
            Description = "run N frames on a fixed 1/60 s clock, then exit",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--frames", "a whole number of frames of at least 1", min: 1),
        };

        public readonly Option<string?> Screenshot = PathOption("--screenshot", "FILE", "with --frames: save the last frame as a PNG at FILE");

        public readonly Option<int?> Seed = new("--seed")
        {
            Description = "seed of the game's random numbers (default: fixed in --frames runs, else from the clock)",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--seed", "a whole number from -2147483648 to 2147483647", min: int.MinValue),
        };

        public readonly Option<bool> BenchCubes = new("--bench-cubes") { Description = "measure drawing 4,096 cubes instanced and one by one, then exit" };

        public readonly Option<bool> Check = new("--check") { Description = "validate every scene of the build list, report every problem, exit 1 if any" };

        public readonly Option<string?> Content = PathOption("--content", "DIR", "folder of the scenes and assets (default: the program's own)");

        public readonly Option<bool> NoAnalytics = new("--no-analytics") { Description = "record no analytics events" };

        public readonly Option<bool> Demo = new("--demo") { Description = "show the built-in demo scene instead of the levels" };

        public readonly Option<string?> InputScript = PathOption("--input-script", "FILE", "clicks and touches from FILE at given frames instead of the mouse");

        public readonly Option<string?> Autoplay = new("--autoplay")
        {
            Description = "the game plays itself through every level with the recorded solutions (from LEVEL, a scene name, if given); any key or click hands it over",
            HelpName = "LEVEL",
            Arity = ArgumentArity.ZeroOrOne,
        };

        public readonly Option<bool> Verbose = new("--verbose") { Description = "show the log's debug lines on the console too (the log file always keeps them)" };

        public readonly Option<bool> Version = new("--version") { Description = "print the version and exit" };

        public readonly Option<string?> LevelShots = PathOption("--level-shots", "DIR", "play every level by itself and save a picture of each mid-play, and a contact sheet, in DIR; then exit");

        public RootCommand Root()
        {
            var root = new RootCommand("Hookline: a 3D rope-swing game. Press and hold to fire a rope and swing; let go to fly on.");
            // Ours instead of the parser's own, which would print the version by itself at invocation.
            foreach (var builtIn in root.Options.OfType<VersionOption>().ToList())
            {
                root.Options.Remove(builtIn);
            }
            foreach (var option in new Option[] { Window, Fullscreen, DataDir, Frames, Screenshot, Seed, BenchCubes, Check, Content, NoAnalytics, Demo, InputScript, Autoplay, LevelShots, Verbose, Version })
            {
                root.Options.Add(option);
            }
            root.Validators.Add(r =>
            {
                // Whether the options were given, not their values: reading a value that has its own error throws.
                if (r.GetResult(Screenshot) is not null && r.GetResult(Frames) is null)
                {
                    r.AddError("--screenshot needs --frames N (the frame to capture).");
                }
            });
            return root;
        }
    }

    /// <summary>The help text, as <c>--help</c> prints it.</summary>
    public static string Usage => Parse(["--help"]).HelpText;

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        var result = o.Root().Parse(args);
        if (result.Action is HelpAction)
        {
            var text = new StringWriter(CultureInfo.InvariantCulture);
            result.Invoke(new InvocationConfiguration { Output = text, Error = text });
            return new CommandLineOptions { Help = true, HelpText = text.ToString().TrimEnd() };
        }
        if (result.GetValue(o.Version) && result.Errors.Count == 0)
        {
            return new CommandLineOptions { Version = true };
        }
        if (result.Errors.Count > 0)
        {
            var names = o.Root().Options.SelectMany(x => x.Aliases.Prepend(x.Name)).Where(n => n.StartsWith("--", StringComparison.Ordinal)).Distinct().ToList();
            var unknown = result.UnmatchedTokens.ToHashSet(StringComparer.Ordinal);
            var messages = result.Errors
                .Select(e => unknown.FirstOrDefault(t => e.Message.Contains($"'{t}'", StringComparison.Ordinal)) is { } token
                    ? UnknownOption(token, names)
                    : Sentence(e.Message))
                .Distinct();
            throw new ArgumentException(string.Join(" ", messages) + " Try --help.");
        }
        try
        {
            return Read(o, result);
        }
        catch (InvalidOperationException e)
        {
            // A value whose own error the checks above did not report: still one line, never a stack trace.
            throw new ArgumentException(Sentence(e.Message) + " Try --help.", e);
        }
    }

    private static CommandLineOptions Read(Options o, ParseResult result)
    {
        var size = result.GetValue(o.Window);
        var options = new CommandLineOptions
        {
            Width = size?.W ?? 1280,
            Height = size?.H ?? 720,
            WindowGiven = size is not null,
            Fullscreen = result.GetValue(o.Fullscreen),
            DataDir = result.GetValue(o.DataDir),
            Frames = result.GetValue(o.Frames),
            Screenshot = result.GetValue(o.Screenshot),
            Seed = result.GetValue(o.Seed),
            BenchCubes = result.GetValue(o.BenchCubes),
            Check = result.GetValue(o.Check),
            ContentDir = result.GetValue(o.Content),
            NoAnalytics = result.GetValue(o.NoAnalytics),
            Demo = result.GetValue(o.Demo),
            InputScript = result.GetValue(o.InputScript),
            Autoplay = result.GetResult(o.Autoplay) is not null,
            AutoplayFrom = result.GetValue(o.Autoplay),
            LevelShots = result.GetValue(o.LevelShots),
            Verbose = result.GetValue(o.Verbose),
        };
        CheckPaths(options);
        return options;
    }

    /// <summary>Paths that name the wrong kind of thing are refused before anything starts.</summary>
    private static void CheckPaths(CommandLineOptions o)
    {
        if (o.ContentDir is { } content)
        {
            if (!Directory.Exists(content))
            {
                throw new ArgumentException(File.Exists(content)
                    ? $"--content '{content}' is a file; it needs the content folder (the one that holds build.json)."
                    : $"--content '{content}': no such folder.");
            }
            if (!File.Exists(Path.Combine(content, "build.json")))
            {
                throw new ArgumentException($"--content '{content}' is not a content folder: it holds no build.json.");
            }
        }
        if (o.Screenshot is { } shot)
        {
            if (Directory.Exists(shot) || Path.EndsInDirectorySeparator(shot))
            {
                throw new ArgumentException($"--screenshot '{shot}' is a folder; it needs a file name, such as '{Path.Combine(shot.TrimEnd('/', '\\'), "shot.png")}'.");
            }
            var folder = Path.GetDirectoryName(Path.GetFullPath(shot));
            if (folder is not null && !Directory.Exists(folder))
            {
                throw new ArgumentException($"--screenshot '{shot}': the folder '{folder}' does not exist.");
            }
        }
        if ((o.Autoplay || o.LevelShots is not null) && (o.InputScript is not null || o.Demo))
        {
            throw new ArgumentException("--autoplay and --level-shots play the levels by themselves; they go with neither --input-script nor --demo.");
        }
        if (o.LevelShots is { } shots && File.Exists(shots))
        {
            throw new ArgumentException($"--level-shots '{shots}' is a file; it needs a folder for the pictures.");
        }
        if (o.InputScript is { } script && Directory.Exists(script))
        {
            throw new ArgumentException($"--input-script '{script}' is a folder; it needs a script file.");
        }
    }

    private static Option<string?> PathOption(string name, string helpName, string description)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(r =>
        {
            var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (value is not null && value.Trim().Length == 0)
            {
                r.AddError($"{name} needs a path, not an empty one.");
            }
            else if (value is not null && value.StartsWith("--", StringComparison.Ordinal))
            {
                // "--data-dir --fullscreen": the path was left out (a folder really named so can be given as ./--name).
                r.AddError($"{name} needs a path before '{value}'.");
            }
            else if (value is not null && value.Contains('\0', StringComparison.Ordinal))
            {
                r.AddError($"{name}: the path holds a NUL character.");
            }
        });
        return option;
    }

    private static (int W, int H)? ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 16384 && h is >= 120 and <= 16384)
        {
            return (w, h);
        }
        r.AddError($"--window needs WIDTHxHEIGHT between 160x120 and 16384x16384, not '{text}'.");
        return null;
    }

    private static int? ParseWhole(ArgumentResult r, string name, string what, int min)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var styles = min < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        if (int.TryParse(text, styles, CultureInfo.InvariantCulture, out var n) && n >= min)
        {
            return n;
        }
        r.AddError($"{name} needs {what}, not '{text}'.");
        return null;
    }

    /// <summary>"unknown option '--fulscreen'; did you mean --fullscreen?" when one option is near enough to be the one meant.</summary>
    private static string UnknownOption(string token, IReadOnlyList<string> names)
    {
        var what = token.StartsWith('-') ? "option" : "argument";
        return Nearest(token, names) is { } near
            ? $"Unknown {what} '{token}'; did you mean {near}?"
            : $"Unknown {what} '{token}'.";
    }

    /// <summary>
    /// The option name closest to <paramref name="token"/>: within two edits (a letter left out, doubled,
    /// swapped or wrong, a single dash), or the only one it is the start of; null when none is or two tie.
    /// </summary>
    internal static string? Nearest(string token, IReadOnlyList<string> names)
    {
        var word = "--" + token.TrimStart('-').ToLowerInvariant();
        if (word.Length <= 2)
        {
            return null;
        }
        var scored = names.Select(n => (Name: n, Distance: Distance(word, n))).Where(x => x.Distance <= 2).OrderBy(x => x.Distance).ToList();
        if (scored.Count > 0 && (scored.Count == 1 || scored[0].Distance < scored[1].Distance))
        {
            return scored[0].Name;
        }
        var started = names.Where(n => n.StartsWith(word, StringComparison.Ordinal)).ToList();
        return scored.Count == 0 && started.Count == 1 ? started[0] : null;
    }

    /// <summary>Edits (insert, delete, replace, swap two neighbours) from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }
        for (var j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }
        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }
        return d[a.Length, b.Length];
    }

    private static string Sentence(string message) => message.EndsWith('.') ? message : message + ".";
}
