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

    /// <summary>Draw the cube benchmark (instanced against one draw call per cube) and print the figures.</summary>
    public bool BenchCubes { get; init; }

    public bool Help { get; init; }

    /// <summary>Validate every scene of the build list headless, report every problem, exit 1 if any.</summary>
    public bool Check { get; init; }

    /// <summary>Folder of the scenes and assets; found from the working folder up when not given.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Show the built-in demo scene instead of the content.</summary>
    public bool Demo { get; init; }

    /// <summary>True when --window was given (it then wins over the project's window size).</summary>
    public bool WindowGiven { get; init; }
}

/// <summary>Parses the program's arguments; unknown or malformed arguments are errors that name the argument.</summary>
internal static class CommandLine
{
    public const string Usage = """
        Usage: Hookline [options]
          --window WxH         window size in pixels (default 1280x720)
          --fullscreen         start in borderless fullscreen (F11 or Alt+Enter toggles)
          --data-dir DIR       folder for preferences and saves
          --frames N           run N frames on a fixed 1/60 s clock, then exit
          --screenshot PATH    with --frames: save the last frame as a PNG at PATH
          --bench-cubes        measure drawing 4,096 cubes instanced and one by one, then exit
          --check              validate every scene of the build list, report every problem, exit 1 if any
          --content DIR        folder of the scenes and assets (default: the nearest content/ above here)
          --no-analytics       record no analytics events
          --demo               show the built-in demo scene instead of the levels
          --help               show this text
        """;

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--bench-cubes":
                    o = o with { BenchCubes = true };
                    break;
                case "--check":
                    o = o with { Check = true };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--no-analytics":
                    break; // read by the analytics service from the raw arguments
                case "--content":
                    o = o with { ContentDir = Value(args, ref i, a) };
                    break;
                case "--window":
                    var (w, h) = ParseSize(Value(args, ref i, a));
                    o = o with { Width = w, Height = h, WindowGiven = true };
                    break;
                case "--data-dir":
                    o = o with { DataDir = Value(args, ref i, a) };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = Value(args, ref i, a) };
                    break;
                case "--frames":
                    var text = Value(args, ref i, a);
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        throw new ArgumentException($"--frames needs a whole number of frames of at least 1, not '{text}'.");
                    }
                    o = o with { Frames = n };
                    break;
                default:
                    throw new ArgumentException($"Unknown argument '{a}'. Try --help.");
            }
        }
        if (o.Screenshot is not null && o.Frames is null)
        {
            throw new ArgumentException("--screenshot needs --frames N (the frame to capture).");
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{name} needs a value.");
        }
        return args[++i];
    }

    private static (int W, int H) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 16384 && h is >= 120 and <= 16384)
        {
            return (w, h);
        }
        throw new ArgumentException($"--window needs WIDTHxHEIGHT between 160x120 and 16384x16384, not '{text}'.");
    }
}
