namespace Hookline.Replay.Tests;

/// <summary>The repository's content, opened once for the tests that play it.</summary>
internal static class Shipped
{
    private static readonly Lazy<ReplayContent> Opened = new(() => ReplayContent.Open(
        ReplayContent.Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content/build.json not found above " + AppContext.BaseDirectory)));

    public static ReplayContent Content => Opened.Value;
}
