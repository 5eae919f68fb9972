/*
 * Turns the raw argument list into a command, level names and options that the program then looks
 * up by name. Instances come from Parse alone, as the constructor is private. Parse checks the
 * spelling of options and that a value follows where one is needed. Numbers are checked later, in
 * Number, so a malformed one is reported only when a command reads that option.
 */
using System.Globalization;

namespace Hookline.Autoplay;

/// <summary>The command line: a command, level names, and options; a bad one throws <see cref="ArgumentException"/> naming it.</summary>
internal sealed class Arguments
{
    private static readonly HashSet<string> Flags = ["--fresh", "--help", "--trace", "--write-build"];

    private static readonly HashSet<string> Valued = ["--content", "--jobs", "--touches", "--runs", "--spread", "--seed", "--minutes", "--every", "--beam", "--forgiveness-runs"];

    private readonly Dictionary<string, string> _options = [];

    private Arguments(string command) => Command = command;

    public string Command { get; }

    public List<string> Levels { get; } = [];

    public bool Has(string flag) => _options.ContainsKey(flag);

    public string? Text(string option) => _options.GetValueOrDefault(option);

    /// <summary>
    /// NumberStyles.None takes digits only, so a sign, a space or a separator is refused, as is a
    /// value below min or too large for an int. The fallback is returned without a check against
    /// min.
    /// </summary>
    public int Number(string option, int fallback, int min = 1)
    {
        if (!_options.TryGetValue(option, out var text))
        {
            return fallback;
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n
            : throw new ArgumentException($"{option} needs a whole number of at least {min}, not '{text}'.");
    }

    public static Arguments Parse(IReadOnlyList<string> args)
    {
        if (args.Count == 0 || args[0] is "--help" or "-h" or "help")
        {
            return new Arguments("help");
        }
        var result = new Arguments(args[0]);
        for (var i = 1; i < args.Count; i++)
        {
            var a = args[i];
            if (Flags.Contains(a))
            {
                result._options[a] = "";
            }
            else if (Valued.Contains(a))
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"{a} needs a value.");
                }
                // The pre-increment steps over the value, so the loop does not read it again as a
                // level name. A repeated option keeps its last value.
                result._options[a] = args[++i];
            }
            else if (a.StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"Unknown option '{a}'. Try --help.");
            }
            else
            {
                result.Levels.Add(a);
            }
        }
        return result;
    }
}
