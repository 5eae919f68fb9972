namespace Hookline.Replay.Tests;

/// <summary>The repository's content, opened once for the tests that play it.</summary>
internal static class Shipped
{
    private static readonly Lazy<ReplayContent> Opened = new(() => ReplayContent.Open(
        ReplayContent.Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content/build.json not found above " + AppContext.BaseDirectory)));

    public static ReplayContent Content => Opened.Value;
}

/// <summary>Tests that open level sessions: one at a time, since the game's singletons are static.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Sessions
{
    public const string Name = "level sessions";
}
