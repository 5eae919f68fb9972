using System.Reflection;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// Finds the content folder: the one given with <c>--content</c>; else, in a developer's build, the source
/// tree's content/ it was built from (so that edits to the scenes hot-reload); else the program's own copy
/// beside it. Never a content/ that merely lies above the working folder: a player starting the program
/// from some other project's folder plays the game's own scenes.
/// </summary>
internal static class ContentLocator
{
    /// <summary>The assembly metadata key under which a developer's build records its source content folder.</summary>
    public const string SourceContentKey = "Hookline.SourceContent";

    public static string? Find(string? given, string programDirectory, string? sourceContent)
    {
        if (given is not null)
        {
            return Path.GetFullPath(given);
        }
        if (sourceContent is not null && File.Exists(Path.Combine(sourceContent, "build.json")))
        {
            return Path.GetFullPath(sourceContent);
        }
        var beside = Path.Combine(programDirectory, "content");
        return File.Exists(Path.Combine(beside, "build.json")) ? beside : null;
    }

    /// <summary>The source content folder the program was built from, recorded by Debug builds only (null in a release).</summary>
    public static string? SourceContent()
        => typeof(ContentLocator).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == SourceContentKey)?.Value is { Length: > 0 } path ? path : null;
}
