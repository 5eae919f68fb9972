using System.Reflection;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// The program's name and version as the build stamped them (the build properties are their one
/// place), and the form of the lines it prints when it cannot go on.
/// </summary>
internal static class ProgramInfo
{
    private static readonly Assembly Program = typeof(ProgramInfo).Assembly;

    public static string Product => Program.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Hookline";

    /// <summary>The version without the commit the build may have appended ("1.0.0" of "1.0.0+3f2a...").</summary>
    public static string Version => InformationalVersion.Split('+')[0];

    /// <summary>The commit the program was built from, when the build knew it (its first 12 digits).</summary>
    public static string? Commit => InformationalVersion.Split('+') is [_, var commit, ..] && commit.Length > 0 ? commit[..Math.Min(12, commit.Length)] : null;

    private static string InformationalVersion
        => Program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
           ?? Program.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>What <c>--version</c> prints: "Hookline 1.0.0", with the commit when known.</summary>
    public static string VersionLine => Commit is { } commit ? $"{Product} {Version} (commit {commit})" : $"{Product} {Version}";

    /// <summary>A line for standard error that starts with the program's name, as command-line tools' do.</summary>
    public static string ErrorLine(string message)
        => message.StartsWith(Product + " ", StringComparison.Ordinal) || message.StartsWith(Product + ":", StringComparison.Ordinal)
            ? message
            : $"{Product}: {message}";

    /// <summary>
    /// The message of <paramref name="e"/> for a player: without the " (Parameter 'x')" that .NET adds to an
    /// argument exception's message, which names a variable of our code, not anything the player typed.
    /// </summary>
    public static string MessageOf(Exception e)
    {
        var message = e.Message;
        if (e is ArgumentException { ParamName: { } name })
        {
            var suffix = $" (Parameter '{name}')";
            if (message.EndsWith(suffix, StringComparison.Ordinal))
            {
                message = message[..^suffix.Length];
            }
        }
        return message;
    }
}
