namespace Hookline.Desktop.Hosting;

/// <summary>
/// What the program resolved from its command line and environment before making a game. The engine is
/// handed these values; it never reads the arguments or the environment itself.
/// </summary>
internal sealed record HostConfiguration(string DataPath, bool RecordAnalytics, int? Seed)
{
    /// <summary>The seed of a <c>--frames</c> run given no <c>--seed</c>, so that two such runs show the same.</summary>
    public const int FixedRunSeed = 1;

    /// <summary>A game playing itself records no analytics (it is no player) and draws its random numbers from a fixed seed.</summary>
    public static HostConfiguration From(CommandLineOptions options, Func<string, string?> env)
    {
        var selfPlay = options.Autoplay || options.LevelShots is not null;
        return new(
            DataFolder.Resolve(options.DataDir, env),
            !options.NoAnalytics && !selfPlay,
            options.Seed ?? (options.Frames is not null || selfPlay ? FixedRunSeed : null));
    }
}
